/*
 * Show and Hide set the direction and the group's input flags at once, while Animate, called once
 * a frame, moves t between 0 and 1 and derives alpha and scale from it. A hidden panel stays
 * active until t is back at 0, so that its fade-out can be seen.
 */
using Ortelo.HyperCasual;

/// <summary>A group of UI that fades and pops in and out with an ease.</summary>
public sealed class FadePanel
{
    public FadePanel(SceneObject root, CanvasGroup group, SceneObject? pop)
    {
        Root = root;
        Group = group;
        Pop = pop;
    }

    public SceneObject Root { get; }

    public CanvasGroup Group { get; }

    public SceneObject? Pop { get; }

    public float Seconds { get; set; } = 0.22f;

    public bool Visible { get; private set; }

    float t;

    public void Show(bool instant = false)
    {
        Visible = true;
        Root.SetActive(true);
        if (instant) t = 1f;
        Group.BlocksRaycasts = true;
        Group.Interactable = true;
    }

    public void Hide(bool instant = false)
    {
        Visible = false;
        Group.BlocksRaycasts = false;
        Group.Interactable = false;
        if (instant)
        {
            t = 0f;
            Root.SetActive(false);
        }
    }

    public void Animate(float deltaTime)
    {
        if (!Root.ActiveSelf) return;
        // Hiding runs 1.6 times as fast: with Seconds at 0.22, a full show takes 0.22 s and a full
        // hide about 0.14 s.
        t = Math.Clamp(t + (Visible ? 1f : -1.6f) * deltaTime / Seconds, 0f, 1f);
        Group.Alpha = UiMotion.EaseOutCubic(t);
        if (Pop != null)
        {
            float s = Visible ? 0.85f + 0.15f * LevelComplete.EaseOutBack(t, 1.7f) : 0.92f + 0.08f * t;
            Pop.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (!Visible && t <= 0f) Root.SetActive(false);
    }
}
