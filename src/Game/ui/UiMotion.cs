using Ortelo.HyperCasual;

/// <summary>The eases and the spring the menus move by; nothing on screen moves linearly.</summary>
public static class UiMotion
{
    public static float EaseOutCubic(float t)
    {
        t = EngineMath.Clamp01(t);
        float u = 1f - t;
        return 1f - u * u * u;
    }

    public static float EaseInOutSine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * EngineMath.Clamp01(t));

    /// <summary>
    /// One step of a lightly damped spring from <paramref name="value"/> towards <paramref name="target"/>:
    /// it overshoots a little and settles, so a button squashed by a press springs back.
    /// </summary>
    public static void Spring(ref float value, ref float velocity, float target, float deltaTime, float stiffness = 520f, float damping = 16f)
    {
        // Small sub-steps keep the spring stable through a long frame.
        float left = MathF.Min(deltaTime, 0.1f);
        while (left > 0f)
        {
            float dt = MathF.Min(left, 1f / 240f);
            velocity += (stiffness * (target - value) - damping * velocity) * dt;
            value += velocity * dt;
            left -= dt;
        }
    }
}

/// <summary>A menu button: a rounded plate with a label that squashes while pressed and springs back, and grows a little while focused.</summary>
public sealed class MenuButton
{
    public MenuButton(SceneObject root, Button button, Image plate, Text label)
    {
        Root = root;
        Button = button;
        Plate = plate;
        Label = label;
    }

    public SceneObject Root { get; }

    public Button Button { get; }

    public Image Plate { get; }

    public Text Label { get; }

    /// <summary>Left/right on the keyboard or pad while focused (volumes, choices); null when the button has none.</summary>
    public Action<int>? Adjust { get; set; }

    public bool Focused { get; set; }

    public Color PlateColor { get; set; } = GameMenus.PlateColor;

    float scale = 1f;
    float velocity;
    float kick;

    /// <summary>Shows a press that came from a key or the pad.</summary>
    public void Kick() => kick = 0.12f;

    public void Animate(float deltaTime)
    {
        bool down = Button.IsPressed || kick > 0f;
        kick = MathF.Max(0f, kick - deltaTime);
        float target = down ? 0.88f : Focused ? 1.06f : 1f;
        UiMotion.Spring(ref scale, ref velocity, target, deltaTime);
        Root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Plate.Color = Focused ? GameMenus.FocusColor : PlateColor;
    }
}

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
