public sealed partial class GameMenus
{
    Text? levelLabel;
    SceneObject? pipRow;
    MenuButton? pauseButton;
    /// <summary>
    /// One entry per enemy of the level, in the order of its list when BuildPips last ran.
    /// </summary>
    readonly List<Pip> pips = new();
    FadePanel? startPanel;
    Text? startLevel;
    Text? startPrompt;
    MenuButton? startSettings;
    List<MenuButton>? startItems;

    /// <summary>One enemy on the HUD: full while it stands, emptied with a pop when it falls.</summary>
    sealed class Pip
    {
        public required Enemy Enemy;
        public required SceneObject Root;
        public required Image Fill;
        public required SceneObject Mark;
        /// <summary>
        /// Set by UpdateHud on the first frame that sees the enemy dead, so that the pop starts
        /// once.
        /// </summary>
        public bool Fallen;
        /// <summary>
        /// Current size and its speed, both carried from frame to frame by the spring in UpdateHud.
        /// </summary>
        public float Scale = 1f;
        public float Velocity;
    }

    const float PipSize = 26f;

    /// <summary>Pips shown for each enemy that stands, emptied ones for the fallen.</summary>
    public int PipsLeft
    {
        get
        {
            int n = 0;
            foreach (var p in pips) if (!p.Fallen) n++;
            return n;
        }
    }

    public int PipCount => pips.Count;

    public string LevelText => levelLabel?.Value ?? "";

    void BuildHud(SceneObject parent)
    {
        var hud = Fill(parent, "Hud");
        levelLabel = Label(hud, "Level", "LEVEL 1", 36f, new Vector2(0.5f, 1f), new Vector2(300, 46), new Vector2(0, -44));
        pipRow = Node(hud, "Pips", new Vector2(0.5f, 1f), new Vector2(400, PipSize + 8), new Vector2(0, -88));
        pauseButton = MakeButton(hud, "PauseButton", "II", new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-50, -50), OpenPause, 30f);
    }

    /// <summary>
    /// Can run again for a new level: the old pips are destroyed first, and without a level the row
    /// stays empty.
    /// </summary>
    void BuildPips()
    {
        if (pipRow == null) return;
        foreach (var p in pips) Scene.Destroy(p.Root);
        pips.Clear();
        var enemies = main?.Level?.Enemies;
        if (enemies == null) return;
        int n = enemies.Count;
        float gap = PipSize + 12f;
        for (int i = 0; i < n; i++)
        {
            var enemy = enemies[i];
            // Centres the row on its middle: the gap is 38, so three enemies sit at -38, 0 and 38,
            // and two at -19 and 19.
            var o = Node(pipRow, "Pip" + i, new Vector2(0.5f, 0.5f), new Vector2(PipSize + 6, PipSize + 6), new Vector2((i - (n - 1) * 0.5f) * gap, 0));
            // The ink plate is 6 units wider than the fill laid over it, which leaves a rim of 3
            // units.
            Plate(o, ink, (PipSize + 6) * 0.5f);
            var fillObject = Node(o, "Fill", new Vector2(0.5f, 0.5f), new Vector2(PipSize, PipSize));
            var fill = Plate(fillObject, KindColour(enemy), PipSize * 0.5f);
            var mark = MakeShape(o, KindShape(enemy), 13f, ink, outline: false);
            pips.Add(new Pip { Enemy = enemy, Root = o, Fill = fill, Mark = mark });
        }
    }

    // The caption is built again only when the level changes, not every frame.
    string LevelCaption(int levelIndex)
    {
        // captionLevel starts at 0, which is also the index of the first level, so the null check
        // is what gets the first caption built. Index 0 reads "LEVEL 1".
        if (levelIndex != captionLevel || levelCaption == null)
        {
            captionLevel = levelIndex;
            levelCaption = "LEVEL " + (levelIndex + 1);
        }
        return levelCaption;
    }

    int captionLevel;
    string? levelCaption;

    void UpdateHud(float dt)
    {
        if (levelLabel == null || main == null) return;
        SetLabelIfChanged(levelLabel, LevelCaption(main.UserData.LevelIndex));
        bool marks = main.PlayerSettings.ColourMarks;
        foreach (var p in pips)
        {
            // The jump to 1.6 happens on one frame; the spring below then pulls the scale back
            // towards 1 over the following ones.
            if (!p.Fallen && p.Enemy.IsDead)
            {
                p.Fallen = true;
                p.Scale = 1.6f;
            }
            UiMotion.Spring(ref p.Scale, ref p.Velocity, 1f, dt);
            p.Root.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1f);
            // Taken from the skin's material on each frame, so a standing enemy's pip follows a
            // change of material.
            var c = KindColour(p.Enemy);
            p.Fill.Color = p.Fallen ? new Color(1f, 1f, 1f, 0.18f) : c;
            p.Mark.SetActive(marks && !p.Fallen);
        }
        // Set from the start screen's state on each frame, so nothing has to switch the button and
        // the caption back when that screen goes.
        pauseButton!.Root.SetActive(!StartScreenShown);
        levelLabel.SceneObject.Parent!.SetActive(!StartScreenShown);
    }

    /// <summary>
    /// Compares first, so the per-frame updates can call it freely and SetLabel runs just when the
    /// text differs.
    /// </summary>
    static void SetLabelIfChanged(Text label, string text)
    {
        if (label.Value != text) SetLabel(label, text);
    }

    void BuildStart(SceneObject parent)
    {
        startPanel = MakePanel(parent, "Start", blocker: false);
        startPanel.Seconds = 0.35f;
        var pop = startPanel.Pop!;
        var band = Node(pop, "Band", new Vector2(0.5f, 0.72f), new Vector2(2000, 250));
        Plate(band, new Color(0.08f, 0.06f, 0.18f, 0.45f), 0f);
        Label(pop, "Title", "BUMPFALL", 88f, new Vector2(0.5f, 0.72f), new Vector2(540, 100), new Vector2(0, 30), new Color(1f, 0.78f, 0.2f, 1f));
        startLevel = Label(pop, "Level", "LEVEL 1", 40f, new Vector2(0.5f, 0.72f), new Vector2(400, 50), new Vector2(0, -60));
        startPrompt = Label(pop, "Prompt", "HOLD TO RUN", 38f, new Vector2(0.5f, 0f), new Vector2(520, 50), new Vector2(0, 280));
        startSettings = MakeButton(pop, "Settings", "SETTINGS", new Vector2(0.5f, 0f), new Vector2(250, 64), new Vector2(0, 180), () => OpenSettings(fromStart: true));
        // Kept as one list instance, because UpdateStart recognises its own menu by comparing
        // openItems with it by reference.
        startItems = [startSettings];
    }

    void UpdateStart(float dt)
    {
        // Tests the root and not Visible, so the texts and the breathing go on while the panel
        // fades out.
        if (startPanel == null || !startPanel.Root.ActiveSelf || main == null) return;
        SetLabelIfChanged(startLevel!, LevelCaption(main.UserData.LevelIndex));
        SetLabelIfChanged(startPrompt!, HoldWords);
        // A slow breath, so the prompt looks alive without pulling the eye.
        float s = 1f + 0.06f * MathF.Sin(clock * 3.2f);
        // The scale swings between 0.94 and 1.06, one breath taking about 2 seconds (2π / 3.2).
        startPrompt!.SceneObject.Parent!.Transform.LocalScale = new Vector3(s, s, 1f);
        // Takes the open list when no other menu holds it, for example after CloseSettings has set
        // openItems to null on the way back to the start screen.
        if (startPanel.Visible && !BlocksGame && openItems == null) Open(startItems!);
        // Gives up its own list and no other: one that another menu has opened in the meantime
        // stays.
        if (!startPanel.Visible && ReferenceEquals(openItems, startItems)) openItems = null;
    }
}
