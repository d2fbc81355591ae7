/// <summary>
/// Everything on screen around the game itself: the HUD, the start screen, the pause and settings
/// menus, the first-time hint and the enemy-kind marks. Built in code on its own canvas over the
/// game's; runs on real time, so it moves while the game clock stands. Keys and the pad move a
/// focus through the open menu (up/down, left/right to change, Enter/Space/A to choose, Esc/B back).
/// </summary>
public sealed partial class GameMenus : Component, IUpdate
{
    public static readonly Color PlateColor = new(0.17f, 0.13f, 0.32f, 0.94f);
    public static readonly Color FocusColor = new(0.98f, 0.58f, 0.12f, 1f);
    static readonly Color ink = new(0.09f, 0.07f, 0.16f, 1f);
    static readonly Color shadowColour = new(0.09f, 0.07f, 0.16f, 0.75f);
    // The banners' outline colour, so every text over the game shares one style.
    static readonly Color outlineColour = new(0.08f, 0.07f, 0.2f, 1f);
    static readonly Color dim = new(0.05f, 0.04f, 0.1f, 0.6f);

    [SerializeField] int sortOrder = 20;

    Main? main;
    SceneObject? root;
    List<MenuButton>? openItems;
    int focus;
    bool? wasActive;
    float clock;
    readonly List<MenuButton> allButtons = new();

    /// <summary>Whether a menu is open over the game, so the game gets no presses.</summary>
    public bool BlocksGame => (pausePanel?.Visible ?? false) || (settingsPanel?.Visible ?? false);

    public bool StartScreenShown => startPanel?.Visible ?? false;

    public bool PauseMenuShown => pausePanel?.Visible ?? false;

    public bool SettingsShown => settingsPanel?.Visible ?? false;

    public bool HintShown => hintPanel?.Visible ?? false;

    /// <summary>The buttons of the open menu, in focus order (empty when none is open).</summary>
    public IReadOnlyList<MenuButton> OpenItems => openItems ?? (IReadOnlyList<MenuButton>)Array.Empty<MenuButton>();

    public int FocusIndex => focus;

    public void ManualStart(Main main)
    {
        this.main = main;
        root = new SceneObject("Menus");
        root.SetParent(SceneObject, keepWorldPlacement: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = new Vector2(540, 960);
        BuildHud(root);
        BuildMarks(root);
        BuildHint(root);
        BuildStart(root);
        BuildPause(root);
        BuildSettings(root);
        if (main.AwaitingStart) startPanel!.Show(instant: true);
    }

    /// <summary>The first press came: the start screen fades and the level runs.</summary>
    public void OnLevelStarted()
    {
        startPanel?.Hide();
        if (SettingsShown && openedSettingsFromStart) CloseSettings();
        UpdateHintVisibility();
    }

    /// <summary>A level (re)loaded: pips for its enemies, the hint again if it still applies.</summary>
    public void OnLevelLoaded()
    {
        foreach (var mark in marks.Values) Scene.Destroy(mark);
        marks.Clear();
        BuildPips();
        hintHeld = 0f;
        hintDragged = 0f;
        hintDone = false;
        hintTime = 0f;
        UpdateHintVisibility();
    }

    public void Update()
    {
        if (main == null || root == null) return;
        float dt = MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        clock += dt;
        WatchFocus();
        HandleMenuKeys();
        UpdateHud(dt);
        UpdateStart(dt);
        UpdateHint(dt);
        UpdateMarks();
        // A window change lands a frame after it is asked for.
        var screen = (Platform.ScreenWidth, Platform.ScreenHeight, Platform.FullScreen);
        if (screen != lastScreen && SettingsShown) RefreshSettingLabels();
        lastScreen = screen;
        if (PauseMenuShown) FitToScreen(pauseFit, PauseHeight);
        if (SettingsShown) FitToScreen(settingsFit, SettingsHeight);
        startPanel?.Animate(dt);
        pausePanel?.Animate(dt);
        settingsPanel?.Animate(dt);
        confirmPanel?.Animate(dt);
        for (int i = 0; i < allButtons.Count; i++)
        {
            var b = allButtons[i];
            b.Focused = openItems != null && focus < openItems.Count && ReferenceEquals(openItems[focus], b) && keyFocus;
            b.Animate(dt);
        }
    }

    bool keyFocus;
    (int, int, bool) lastScreen;

    /// <summary>Losing the focus or minimising pauses a running level (a window that never had the focus does not count).</summary>
    void WatchFocus()
    {
        bool active = Platform.Focused && !Platform.Minimized;
        if (wasActive == true && !active && !main!.Paused && !StartScreenShown) OpenPause();
        wasActive = active;
    }

    void HandleMenuKeys()
    {
        prevStick = lastStick;
        lastStick = Gamepad.LeftStick;
        bool back = Keyboard.WasPressed(Key.Escape) || Gamepad.WasPressed(GamepadButton.East) || Gamepad.WasPressed(GamepadButton.Start);
        if (back)
        {
            if (confirmPanel!.Visible) CloseConfirm();
            else if (SettingsShown) CloseSettings();
            else if (PauseMenuShown) ClosePause();
            else if (Keyboard.WasPressed(Key.Escape) || Gamepad.WasPressed(GamepadButton.Start)) OpenPause();
            return;
        }
        if (openItems == null || openItems.Count == 0) return;
        int move = 0;
        if (Keyboard.WasPressed(Key.Up) || Keyboard.WasPressed(Key.W) || Gamepad.WasPressed(GamepadButton.DpadUp) || StickPressed(+1, vertical: true)) move = -1;
        if (Keyboard.WasPressed(Key.Down) || Keyboard.WasPressed(Key.S) || Keyboard.WasPressed(Key.Tab) || Gamepad.WasPressed(GamepadButton.DpadDown) || StickPressed(-1, vertical: true)) move = 1;
        if (move != 0)
        {
            if (keyFocus) focus = (focus + move + openItems.Count) % openItems.Count;
            keyFocus = true;
            return;
        }
        int adjust = 0;
        if (Keyboard.WasPressed(Key.Left) || Keyboard.WasPressed(Key.A) || Gamepad.WasPressed(GamepadButton.DpadLeft) || StickPressed(-1, vertical: false)) adjust = -1;
        if (Keyboard.WasPressed(Key.Right) || Keyboard.WasPressed(Key.D) || Gamepad.WasPressed(GamepadButton.DpadRight) || StickPressed(+1, vertical: false)) adjust = 1;
        var item = openItems[Math.Clamp(focus, 0, openItems.Count - 1)];
        if (adjust != 0 && item.Adjust != null)
        {
            keyFocus = true;
            item.Kick();
            item.Adjust(adjust);
            return;
        }
        // Under the start screen Space and the pad's South button are the run button, not a choice.
        bool running = StartScreenShown && !SettingsShown;
        if (Keyboard.WasPressed(Key.Enter) || (!running && (Keyboard.WasPressed(Key.Space) || Gamepad.WasPressed(GamepadButton.South))))
        {
            keyFocus = true;
            item.Kick();
            item.Button.Click();
        }
    }

    Vector2 lastStick, prevStick;

    /// <summary>A stick pushed past half way counts as one press until it comes back.</summary>
    bool StickPressed(int sign, bool vertical)
    {
        float now = vertical ? lastStick.Y : lastStick.X, before = vertical ? prevStick.Y : prevStick.X;
        return now * sign > 0.5f && before * sign <= 0.5f;
    }

    /// <summary>Opens a menu's focus; it shows at once when keys or a pad were the last thing used.</summary>
    void Open(List<MenuButton> items)
    {
        openItems = items;
        focus = 0;
        keyFocus = main != null && main.DevicePointer.LastDevice != InputDevice.Pointer;
    }

    /// <summary>Words for holding and dragging with the device the player last used.</summary>
    string HoldWords => main?.DevicePointer.LastDevice switch
    {
        InputDevice.Keyboard => "HOLD SPACE TO RUN",
        InputDevice.Gamepad => "HOLD A TO RUN",
        _ => "HOLD TO RUN",
    };

    string AimWords => main?.DevicePointer.LastDevice switch
    {
        InputDevice.Keyboard => "ARROWS OR A/D TO AIM",
        InputDevice.Gamepad => "STICK TO AIM",
        _ => "DRAG SIDEWAYS TO AIM",
    };

    // Building blocks.

    static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPlacement: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPlacement: false);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    static Image Plate(SceneObject o, Color color, float radius, bool raycast = false)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A label with a soft dark copy under it, so it reads over any sky or floor. Scale its parent to scale both.</summary>
    static Text Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 position = default, Color? color = null)
    {
        var o = Node(parent, name, anchor, box, position);
        var shadow = Node(o, "Shadow", new Vector2(0.5f, 0.5f), box, new Vector2(size * 0.03f, -size * 0.07f)).AddComponent<Text>();
        shadow.Value = text;
        shadow.FontSize = size;
        shadow.Color = shadowColour;
        shadow.RaycastTarget = false;
        var t = Node(o, "Face", new Vector2(0.5f, 0.5f), box).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.OutlineWidth = MathF.Max(1.5f, size * 0.05f);
        t.OutlineColor = outlineColour;
        t.RaycastTarget = false;
        return t;
    }

    static void SetLabel(Text label, string text)
    {
        label.Value = text;
        var parent = label.SceneObject.Parent;
        if (parent == null || label.SceneObject.Name != "Face") return;
        var shadow = parent.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        if (shadow != null) shadow.Value = text;
    }

    static void SetLineSpacing(Text label, float spacing)
    {
        label.LineSpacing = spacing;
        var shadow = label.SceneObject.Parent?.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        if (shadow != null) shadow.LineSpacing = spacing;
    }

    MenuButton MakeButton(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position, Action onClick, float fontSize = 30f)
    {
        var o = Node(parent, name, anchor, size, position);
        var plate = Plate(o, PlateColor, size.Y * 0.5f, raycast: true);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = plate;
        var labelObject = Fill(o, "Label");
        var label = labelObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.RaycastTarget = false;
        var b = new MenuButton(o, button, plate, label);
        button.OnClick += onClick;
        allButtons.Add(b);
        return b;
    }

    FadePanel MakePanel(SceneObject parent, string name, bool blocker)
    {
        var o = Fill(parent, name);
        var group = o.AddComponent<CanvasGroup>();
        if (blocker) Plate(o, dim, 0f, raycast: true);
        var pop = Fill(o, "Pop");
        var panel = new FadePanel(o, group, pop);
        panel.Hide(instant: true);
        return panel;
    }
}
