/*
 * Teaches press-and-drag with a looping hand picture and two lines of text, and watches the real
 * pointer to learn when the player has done it. BuildHint makes the nodes. UpdateHint then adds up
 * the hold and the drag, lets UpdateHintVisibility show or hide the panel, and poses hand and ring
 * from hintTime.
 */
using Ortelo;

public sealed partial class GameMenus
{
    FadePanel? hintPanel;
    SceneObject? hintHand;
    SceneObject? hintRing;
    Text? hintText;
    float hintTime;
    /// <summary>
    /// Seconds with the pointer down, summed over separate presses: UpdateHint does not reset it on
    /// release.
    /// </summary>
    float hintHeld;
    /// <summary>
    /// Farthest sideways distance from a press point so far, so dragging out and back does not
    /// lower it.
    /// </summary>
    float hintDragged;
    bool hintDone;

    /// <summary>Whether the player held and dragged on this level, so the hint went away.</summary>
    public bool HintDone => hintDone;

    const float HintLoop = 2.6f, HintSwing = 80f;

    void BuildHint(SceneObject parent)
    {
        hintPanel = MakePanel(parent, "Hint", blocker: false);
        hintPanel.Seconds = 0.3f;
        var pop = hintPanel.Pop!;
        var anchor = DevicePointer.PressAnchor;
        hintRing = Node(pop, "Ring", anchor, new Vector2(70, 70));
        Plate(hintRing, new Color(1f, 1f, 1f, 0.5f), 35f);
        hintHand = Node(pop, "Hand", anchor, new Vector2(96, 128));
        var rt = hintHand.GetComponent<RectTransform>()!;
        // The fingertip of the picture sits on the pressed point.
        rt.Pivot = new Vector2(0.42f, 0.94f);
        var image = hintHand.AddComponent<Image>();
        image.Sprite = Resources.Load<Texture>("UI/HintHand");
        image.RaycastTarget = false;
        // Under the pips, where the banner along the bottom never covers it.
        hintText = Label(pop, "Words", "", 28f, new Vector2(0.5f, 1f), new Vector2(520, 80), new Vector2(0, -165));
        SetLineSpacing(hintText, 1.25f);
    }

    void UpdateHintVisibility()
    {
        if (hintPanel == null || main == null) return;
        bool show = FirstTimeHints.ShouldShow(FrontEnd.Shown, main.PlayerSettings.HintsRetired, main.UserData.LevelIndex)
            && !hintDone && !main.AwaitingStart && !main.InInstantReplay;
        if (show && !hintPanel.Visible) hintPanel.Show();
        else if (!show && hintPanel.Visible) hintPanel.Hide();
    }

    /// <summary>
    /// The two lines last joined and their result. They are compared by reference, so an equal
    /// string in a new instance costs one more join and nothing else.
    /// </summary>
    string? hintHold, hintAim, hintWords;

    /// <summary>The two hint lines as one text, joined again only when either changes (not every frame).</summary>
    string HintWords()
    {
        string hold = HoldWords, aim = AimWords;
        if (hintWords == null || !ReferenceEquals(hold, hintHold) || !ReferenceEquals(aim, hintAim))
        {
            hintHold = hold;
            hintAim = aim;
            hintWords = hold + "\n" + aim;
        }
        return hintWords;
    }

    void UpdateHint(float dt)
    {
        if (hintPanel == null || main == null) return;
        // Holding during a pause or on the start screen does not count towards the hint.
        if (!main.Paused && !main.AwaitingStart && !hintDone)
        {
            var p = main.ActivePointer;
            if (p.Down)
            {
                hintHeld += dt;
                hintDragged = MathF.Max(hintDragged, MathF.Abs(p.DownNormalizedScreenPositionDelta.X));
            }
            if (FirstTimeHints.Done(hintHeld, hintDragged)) hintDone = true;
        }
        // Runs after the check above and before Animate, so the fade-out begins in the same frame
        // that hintDone is set.
        UpdateHintVisibility();
        hintPanel.Animate(dt);
        if (!hintPanel.Root.ActiveSelf) return;
        SetLabelIfChanged(hintText!, HintWords());

        // Approach, press, swing right, swing left, come back and lift.
        hintTime = (hintTime + dt) % HintLoop;
        float t = hintTime;
        // Sideways offset, distance from the pressed point (1 is away and transparent) and
        // pressure. Each phase starts where the one before ends: x is 80 at 1.3 s, -80 at 2.1 s
        // and 0 again at 2.6 s, with lift 1 and press 0 as at time 0, so the loop has no jump.
        float x, lift, press;
        if (t < 0.35f) { x = 0f; lift = 1f - UiMotion.EaseOutCubic(t / 0.35f); press = 0f; }
        else if (t < 0.55f) { x = 0f; lift = 0f; press = UiMotion.EaseOutCubic((t - 0.35f) / 0.2f); }
        else if (t < 1.3f) { x = HintSwing * UiMotion.EaseInOutSine((t - 0.55f) / 0.75f); lift = 0f; press = 1f; }
        else if (t < 2.1f) { x = HintSwing * (1f - 2f * UiMotion.EaseInOutSine((t - 1.3f) / 0.8f)); lift = 0f; press = 1f; }
        else { float u = UiMotion.EaseInOutSine((t - 2.1f) / 0.5f); x = -HintSwing * (1f - u); lift = u; press = 1f - u; }
        var hand = hintHand!.GetComponent<RectTransform>()!;
        hand.AnchoredPosition = new Vector2(x, -40f * lift);
        // A full press shrinks the hand to 0.88 while the ring grows from 0.4 to 1 and reaches an
        // alpha of 0.45.
        float hs = 1f - 0.12f * press;
        hintHand.Transform.LocalScale = new Vector3(hs, hs, 1f);
        hintHand.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 1f - lift);
        var ring = hintRing!.GetComponent<RectTransform>()!;
        ring.AnchoredPosition = new Vector2(x, 0f);
        float rs = 0.4f + 0.6f * press;
        hintRing.Transform.LocalScale = new Vector3(rs, rs, 1f);
        hintRing.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.45f * press);
    }
}
