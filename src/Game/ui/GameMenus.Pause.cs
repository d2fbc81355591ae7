public sealed partial class GameMenus
{
    FadePanel? pausePanel;
    FadePanel? settingsPanel;
    FadePanel? confirmPanel;
    List<MenuButton>? pauseItems;
    List<MenuButton>? settingsItems;
    List<MenuButton>? confirmItems;
    SceneObject? settingsFit;
    /// <summary>
    /// Tells CloseSettings where to go back to: the start screen or the pause menu.
    /// </summary>
    bool openedSettingsFromStart;
    SceneObject? pauseFit;
    /// <summary>
    /// The settings need eleven lines, the title and ten rows, at 64 units each plus 60 to spare:
    /// 764 units.
    /// </summary>
    const float PauseHeight = 480f, SettingsHeight = 11 * RowGap + 60f;

    /// <summary>
    /// Keeps a menu clear of the ad banner along the bottom: raised a little, and shrunk when the
    /// window is too short for it (a landscape window).
    /// </summary>
    void FitToScreen(SceneObject? fit, float height)
    {
        if (fit == null || root == null) return;
        var canvasRect = root.GetComponent<Canvas>()!.GetRect(Platform.ScreenWidth, Platform.ScreenHeight);
        // Shrinks but never enlarges. For the settings, a canvas 960 high gives 840 / 764 and
        // stays at 1, while one 540 high gives 420 / 764, a scale of about 0.55.
        float k = MathF.Min(1f, (canvasRect.Height - 2f * BannerMargin) / height);
        fit.Transform.LocalScale = new Vector3(k, k, 1f);
        fit.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, BannerMargin * 0.5f);
    }

    const float BannerMargin = 60f;
    MenuButton? music, effects, sound, quality, fullScreen, windowSize, colourMarks, reduceShake;

    /// <summary>Window sizes the settings offer, portrait and landscape.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (720, 1280), (960, 540), (1280, 720), (1600, 900)];

    /// <summary>
    /// Canvas units; the difference leaves 8 between one row and the next.
    /// </summary>
    const float RowHeight = 56f, RowGap = 64f;

    void BuildPause(SceneObject parent)
    {
        pausePanel = MakePanel(parent, "Pause", blocker: true);
        pauseFit = Node(pausePanel.Pop!, "Fit", new Vector2(0.5f, 0.5f), new Vector2(480, PauseHeight));
        var pop = pauseFit;
        Label(pop, "Title", "PAUSED", 64f, new Vector2(0.5f, 0.5f), new Vector2(500, 80), new Vector2(0, 190), new Color(1f, 0.78f, 0.2f, 1f));
        var size = new Vector2(330, 66);
        // The order matters: CloseSettings puts the focus on index 2, which has to be SETTINGS.
        pauseItems =
        [
            MakeButton(pop, "Resume", "RESUME", new Vector2(0.5f, 0.5f), size, new Vector2(0, 90), ClosePause),
            MakeButton(pop, "Restart", "RESTART LEVEL", new Vector2(0.5f, 0.5f), size, new Vector2(0, 10), () => { ClosePause(); main?.RestartLevel(); }),
            MakeButton(pop, "Settings", "SETTINGS", new Vector2(0.5f, 0.5f), size, new Vector2(0, -70), () => OpenSettings(fromStart: false)),
            MakeButton(pop, "Quit", "QUIT", new Vector2(0.5f, 0.5f), size, new Vector2(0, -150), Platform.Quit),
        ];
    }

    public void OpenPause()
    {
        // Refuses while the pause menu or the settings are up, so that the game is not paused a
        // second time.
        if (main == null || PauseMenuShown || SettingsShown) return;
        main.Pause();
        pausePanel!.Show();
        Open(pauseItems!);
    }

    public void ClosePause()
    {
        // Lets the reset button call this without knowing whether the pause menu is up; Resume
        // runs just when there was a menu to close.
        if (!PauseMenuShown) return;
        pausePanel!.Hide();
        openItems = null;
        main?.Resume();
    }

    void BuildSettings(SceneObject parent)
    {
        settingsPanel = MakePanel(parent, "Settings", blocker: true);
        var pop = settingsPanel.Pop!;
        settingsFit = Node(pop, "Fit", new Vector2(0.5f, 0.5f), new Vector2(480, SettingsHeight - 20f));
        var fit = settingsFit;
        Plate(Fill(fit, "Back"), new Color(0.1f, 0.08f, 0.2f, 0.85f), 28f);
        float top = 5 * RowGap;
        Label(fit, "Title", "SETTINGS", 48f, new Vector2(0.5f, 0.5f), new Vector2(440, 60), new Vector2(0, top), new Color(1f, 0.78f, 0.2f, 1f));
        var size = new Vector2(420, RowHeight);
        int row = 1;
        // Places each button one gap below the last, from 256 for the first row to -320 for the
        // tenth. The labels are refreshed after the click's action, so a row shows its new value
        // at once.
        MenuButton Row(string name, Action click)
        {
            var b = MakeButton(fit, name, name, new Vector2(0.5f, 0.5f), size, new Vector2(0, top - row * RowGap), () => { click(); RefreshSettingLabels(); }, 26f);
            row++;
            return b;
        }
        // A function and not a stored object, so main is read at the click and need not be set
        // while the menu is built.
        var s = () => main!.PlayerSettings;
        music = Row("Music", () => StepVolume(+1, music: true));
        // Adjust is given a direction and can step down as well, while a click on the row steps
        // up.
        music.Adjust = d => StepVolume(d, music: true);
        effects = Row("Effects", () => StepVolume(+1, music: false));
        effects.Adjust = d => StepVolume(d, music: false);
        // Without a system service the sound counts as on, here and in the label.
        sound = Row("Sound", () => main!.SetSoundEnabled(!(main.SystemService?.SoundEnabled ?? true)));
        // An on/off row has two states, so either direction does the same as a click.
        sound.Adjust = _ => sound.Button.Click();
        quality = Row("Quality", () => StepQuality(+1));
        quality.Adjust = StepQuality;
        fullScreen = Row("FullScreen", () => Platform.RequestWindow(Platform.ScreenWidth, Platform.ScreenHeight, !Platform.FullScreen));
        fullScreen.Adjust = _ => fullScreen.Button.Click();
        windowSize = Row("Window", () => StepWindow(+1));
        windowSize.Adjust = StepWindow;
        colourMarks = Row("Marks", () => { s().ColourMarks = !s().ColourMarks; main!.SavePlayerSettings(); });
        colourMarks.Adjust = _ => colourMarks.Button.Click();
        reduceShake = Row("Shake", () => { s().ReduceShake = !s().ReduceShake; main!.SavePlayerSettings(); });
        reduceShake.Adjust = _ => reduceShake.Button.Click();
        var reset = Row("Reset", OpenConfirm);
        reset.PlateColor = new Color(0.55f, 0.14f, 0.18f, 0.94f);
        SetLabel(reset.Label, "RESET PROGRESS");
        var back = Row("Back", CloseSettings);
        SetLabel(back.Label, "BACK");
        // Follows the rows from top to bottom. CloseConfirm expects the reset row to be second
        // from the end.
        settingsItems = [music, effects, sound, quality, fullScreen, windowSize, colourMarks, reduceShake, reset, back];

        confirmPanel = MakePanel(parent, "Confirm", blocker: true);
        var cpop = confirmPanel.Pop!;
        Plate(Node(cpop, "Back", new Vector2(0.5f, 0.5f), new Vector2(460, 300)), new Color(0.1f, 0.08f, 0.2f, 0.95f), 28f);
        Label(cpop, "Question", "START AGAIN FROM LEVEL 1?", 30f, new Vector2(0.5f, 0.5f), new Vector2(420, 90), new Vector2(0, 80));
        // Unwinds the menus from the top: CloseConfirm returns to the settings, CloseSettings
        // brings back the pause menu if they were opened from it, and ClosePause then resumes the
        // game before the progress is reset.
        var yes = MakeButton(cpop, "Yes", "RESET", new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, -10), () => { CloseConfirm(); CloseSettings(); ClosePause(); main?.ResetProgress(); });
        yes.PlateColor = new Color(0.55f, 0.14f, 0.18f, 0.94f);
        var no = MakeButton(cpop, "No", "KEEP PROGRESS", new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, -90), CloseConfirm);
        // Keep first, so a stray Enter does not wipe the save.
        confirmItems = [no, yes];
    }

    public void OpenSettings(bool fromStart)
    {
        openedSettingsFromStart = fromStart;
        // Hides the pause menu without resuming, so the game stays paused behind the settings.
        pausePanel!.Hide();
        settingsPanel!.Show();
        Open(settingsItems!);
        RefreshSettingLabels();
    }

    public void CloseSettings()
    {
        if (!SettingsShown) return;
        settingsPanel!.Hide();
        openItems = null;
        // Coming from the start screen, openItems stays null and UpdateStart opens its own list
        // again.
        if (!openedSettingsFromStart && main != null && main.Paused)
        {
            pausePanel!.Show();
            Open(pauseItems!);
            // Index of SETTINGS in pauseItems, so the focus is back on the button that led here.
            focus = 2;
        }
    }

    void OpenConfirm()
    {
        // The settings panel stays visible underneath, which is how CloseConfirm knows to return
        // to it.
        confirmPanel!.Show();
        Open(confirmItems!);
    }

    void CloseConfirm()
    {
        if (!confirmPanel!.Visible) return;
        confirmPanel.Hide();
        if (SettingsShown)
        {
            Open(settingsItems!);
            // Second from the end is RESET PROGRESS, the row that opened the question.
            focus = settingsItems!.Count - 2;
        }
        else openItems = null;
    }

    void StepVolume(int direction, bool music)
    {
        var s = main!.PlayerSettings;
        float v = music ? s.MusicVolume : s.EffectsVolume;
        // Rounding to tenths first stops float errors from piling up and brings odd values onto
        // the scale: 0.68 becomes 0.7 and steps up to 0.8. The margin of 0.001 in the next test
        // keeps a step that lands on full from counting as past it.
        float next = MathF.Round(v * 10f) / 10f + direction * 0.1f;
        // Clicking past full wraps to silence; the keys stop at the ends.
        if (next > 1.001f) next = direction > 0 && openItems != null && !keyFocus ? 0f : 1f;
        // A step down from 0 gives -0.1, which becomes 0 here.
        next = Math.Clamp(next, 0f, 1f);
        if (music) s.MusicVolume = next;
        else s.EffectsVolume = next;
        main.SavePlayerSettings();
        RefreshSettingLabels();
    }

    void StepQuality(int direction)
    {
        var names = new List<string> { PlayerSettings.AutoQuality };
        names.AddRange(Main.QualityTierNames());
        int i = names.IndexOf(main!.PlayerSettings.Quality);
        // A stored name that is not in the list counts as the first entry. Adding the count keeps
        // the remainder from going negative: with four names, one step down from index 0 gives (0
        // - 1 + 4) % 4 = 3, the last.
        main.PlayerSettings.Quality = names[((i < 0 ? 0 : i) + direction + names.Count) % names.Count];
        main.SavePlayerSettings();
        RefreshSettingLabels();
    }

    void StepWindow(int direction)
    {
        int i = Array.FindIndex(WindowSizes, w => w.Width == Platform.ScreenWidth && w.Height == Platform.ScreenHeight);
        // A size that is not in the list starts from an end: stepping up gives (-1 + 1 + 5) % 5 =
        // 0, the first size, and stepping down gives (0 - 1 + 5) % 5 = 4, the last.
        var next = WindowSizes[((i < 0 ? (direction > 0 ? -1 : 0) : i) + direction + WindowSizes.Length) % WindowSizes.Length];
        Platform.RequestWindow(next.Width, next.Height, fullScreen: false);
        // Remembered so that the label can show the requested size before the platform reports it.
        pendingWindow = next;
    }

    (int Width, int Height)? pendingWindow;

    void RefreshSettingLabels()
    {
        // The rows are built together, so testing the first one covers them all.
        if (main == null || music == null) return;
        var s = main.PlayerSettings;
        static string OnOff(bool on) => on ? "ON" : "OFF";
        SetLabelIfChanged(music.Label, $"MUSIC  {MathF.Round(s.MusicVolume * 100f)}%");
        SetLabelIfChanged(effects!.Label, $"EFFECTS  {MathF.Round(s.EffectsVolume * 100f)}%");
        SetLabelIfChanged(sound!.Label, "SOUND  " + OnOff(main.SystemService?.SoundEnabled ?? true));
        SetLabelIfChanged(quality!.Label, "QUALITY  " + s.Quality.ToUpperInvariant());
        SetLabelIfChanged(fullScreen!.Label, "FULL SCREEN  " + OnOff(Platform.FullScreen));
        var w = pendingWindow ?? (Platform.ScreenWidth, Platform.ScreenHeight);
        // Once the platform reports the requested size the request is dropped, and the label
        // follows the real window again. w was read before this, so the text is the same on this
        // pass.
        if (pendingWindow is var (pw, ph) && pw == Platform.ScreenWidth && ph == Platform.ScreenHeight) pendingWindow = null;
        SetLabelIfChanged(windowSize!.Label, $"WINDOW  {w.Width} x {w.Height}");
        SetLabelIfChanged(colourMarks!.Label, "ENEMY MARKS  " + OnOff(s.ColourMarks));
        SetLabelIfChanged(reduceShake!.Label, "REDUCE SHAKE  " + OnOff(s.ReduceShake));

    }
}
