using Ortelo;
using Ortelo.HyperCasual;

/// <summary>
/// The game's root: starts the services and tables, steps the physics itself, hands the chosen
/// pointer to the running level and runs the level cycle.
/// </summary>
public sealed partial class Main : Component, IStart, IFixedUpdate, IUpdate, ILateUpdate, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] Canvas? mainUiCanvas;
    [SerializeField] LevelComplete? levelComplete;
    [SerializeField] LevelFailed? levelFailed;
    [SerializeField] FullScreenInputHandler? inputHandler;
    [SerializeField] CpiTestKit? cpiTestKit;
    [SerializeField] SystemService? systemService;
    [SerializeField] Camera? mainCamera;
    [SerializeField] FeelSettings feel = new();
    [SerializeField] ImpactEffects? effects;
    [SerializeField] GameMenus? menus;
    AbTests? abTests;
    LevelTable? levelTable;
    SoundTable? soundTable;
    EnemyTable? enemyTable;
    Player? playerPrefab;
    TargetCursor? targetCursor;
    Level? level;
    UserData userData = new();
    int? levelMoveRequest;
    bool coLevelRunning;
    float playTime;
    readonly Dictionary<SoundSettings, float> soundNextPlayAllowTimes = new(ReferenceEqualityComparer.Instance);
    readonly FeelClock feelClock = new();
    readonly DevicePointer devicePointer = new();
    PlayerSettings playerSettings = new();
    bool paused;
    float pausedTimeScale = 1f;
    bool awaitingStart;

    public GameSettings GameSettings => levelTable?.Settings ?? throw new InvalidOperationException("No level table is loaded.");

    public LevelTable? LevelTable => levelTable;

    public SoundTable? SoundTable => soundTable;

    public EnemyTable? EnemyTable => enemyTable;

    public Level? Level => level;

    public TargetCursor? TargetCursor => targetCursor;

    public UserData UserData => userData;

    public SystemService? SystemService => systemService;

    public FullScreenInputHandler? InputHandler => inputHandler;

    public Camera? MainCamera => mainCamera;

    public FeelSettings Feel => feel ??= new FeelSettings();

    public ImpactEffects? Effects => effects;

    /// <summary>Hit-stops and slow motion; <see cref="Time.TimeScale"/> follows it over the level table's scale.</summary>
    public FeelClock FeelClock => feelClock;

    /// <summary>The game-time scale of the level table, the one every slow-down returns to.</summary>
    public float BaseTimeScale => levelTable != null ? MathF.Max(GameSettings.TimeScale, 1f) : 1f;

    /// <summary>A cleared level ignores the button until the next one loads, so the winner stops running.</summary>
    public bool InputReleased => level != null && level.State == Level.StateType.Cleared;

    /// <summary>Sum of frame times since start, the clock of the sound rate limits.</summary>
    public float PlayTime
    {
        get => playTime;
        internal set => playTime = value;
    }

    public int? LevelMoveRequest => levelMoveRequest;

    /// <summary>The keyboard and gamepad standing in for a finger.</summary>
    public DevicePointer DevicePointer => devicePointer;

    public PlayerSettings PlayerSettings => playerSettings;

    public GameMenus? Menus => menus;

    /// <summary>While paused the game clock stands, the level is not stepped and the pointer is let go.</summary>
    public bool Paused => paused;

    /// <summary>The level waits under the start screen until the first press.</summary>
    public bool AwaitingStart => awaitingStart;

    /// <summary>How strongly the camera shakes, from the player's settings.</summary>
    public float ShakeScale => playback?.Replay.ShakeScale ?? playerSettings.ShakeScale;

    /// <summary>Physics step length for a steps-per-second setting: below 60 runs at 60, above 480 at 480.</summary>
    public static float PhysicsTimeStep(int physicsFps) => physicsFps < 60 ? 1f / 60f : 1f / Math.Min(physicsFps, 480);

    /// <summary>The target frame rate for a display rate given as a fraction, rounded half to even.</summary>
    public static int FrameRateOf(RefreshRate rate)
    {
        float hz = (float)((double)rate.Numerator / rate.Denominator);
        return (int)MathF.Round(hz, MidpointRounding.ToEven);
    }

    public void Start()
    {
        Time.TargetFrameRate = FrameRateOf(Platform.RefreshRate);
        Platform.SceneHandlesPause = true;
        EventSystem.DeviceSource = devicePointer;
        awaitingStart = FrontEnd.Shown;

        abTests = new AbTests();
        var entries = abTests.CreateEntries();

        var service = systemService ?? throw new InvalidOperationException("Main has no system service.");
        service.ManualStart(cpiTestKit ?? throw new InvalidOperationException("Main has no CPI test kit."), entries, null);

        service.OnPrevLevelButton = () => levelMoveRequest = -1;
        service.OnNextLevelButton = () => levelMoveRequest = 1;

        service.SetShadowDistanceOverride(16);

        abTests.FetchAssigned(service.GetAbTestValueList());
        // A replay plays on the table it was recorded on, whatever group this run drew.
        if (PlaybackRequest != null) abTests.LevelTableName = PlaybackRequest.LevelTable;

        levelTable = LevelTable.Load(abTests.LevelTableName);
        if (levelTable == null)
        {
            Notices.ReportFatal("No level table could be loaded: neither LevelTables/LevelTable_" + abTests.LevelTableName + " nor the fallback table; see the log.");
            return;
        }

        Time.FixedDeltaTime = PhysicsTimeStep(GameSettings.PhysicsFps);

        playerPrefab = levelTable.LoadPlayerPrefab();
        soundTable = levelTable.LoadSoundTable();
        enemyTable = levelTable.LoadEnemyTable();

        var cursorPrefab = levelTable.LoadTargetCursorPrefab();
        if (cursorPrefab != null)
        {
            targetCursor = Scene.Instantiate(cursorPrefab, mainUiCanvas != null ? mainUiCanvas.Transform : null, false);
            targetCursor.ManualStart(mainCamera);
        }

        playerSettings = PlayerSettings.Load(SettingsStore.Current, QualityTierNames());
        ApplyPlayerSettings();

        playTime = 0f;
        soundNextPlayAllowTimes.Clear();

        Time.TimeScale = MathF.Max(GameSettings.TimeScale, 1f);

        InitializeGimmicks();

        userData = service.LoadUserData<UserData>();
        StartPlaybackIfAsked();
        if (playback == null) ApplyLaunchLevel();
        menus?.ManualStart(this);
    }

    public void FixedUpdate()
    {
        float deltaTime = Time.FixedDeltaTime;
        if (level == null || !level.SceneObject.ActiveInHierarchy || StepHeld()) return;
        StepPointer(out bool down, out Vector2 position);
        level.ManualFixedUpdate(deltaTime, down && !InputReleased, position, GameSettings.PointerSensitivityX);
        Physics.Simulate(deltaTime);
    }

    public void Update()
    {
        if (levelTable == null) return;
        UpdateHotReload();
        if (!coLevelRunning)
        {
            coLevelRunning = true;
            StartRoutine(CoLevel());
        }
        else if (instantLoadPending)
        {
            // Loaded where an attempt's level loads, so the replayed frames match the recorded ones.
            LoadLevel();
            instantLoadPending = false;
        }
        RecordFrame();
        devicePointer.Suppressed = paused || PlaybackDrivesInput || (menus != null && menus.BlocksGame);
        if (paused || PlaybackHolds) return;
        float deltaTime = Time.DeltaTime;
        playTime += deltaTime;
        if (awaitingStart) return;
        if (level != null && level.SceneObject.ActiveInHierarchy) level.ManualUpdate(deltaTime, targetCursor);
        if (targetCursor != null) targetCursor.ManualUpdate(deltaTime);
        UpdateTimeScale();
    }

    /// <summary>Sets the next frame's time scale from the feel clock, which counts real time.</summary>
    void UpdateTimeScale()
    {
        bool was = feelClock.Active;
        NoteHitStop();
        float m = feelClock.Advance(MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime));
        if (was || feelClock.Active) Time.TimeScale = BaseTimeScale * m;
    }

    public void LateUpdate()
    {
        inputHandler?.ManualLateUpdate();
        PlaceReplayCamera();
    }

    /// <summary>The first press of the session also takes the start screen away and starts the level.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (paused) return;
        if (instantReplay)
        {
            skipInstantReplay = true;
            return;
        }
        if (awaitingStart)
        {
            awaitingStart = false;
            menus?.OnLevelStarted();
        }
        inputHandler?.OnPointerDown(eventData);
    }

    /// <summary>Stops the game clock and lets go of every pointer; a held finger must press again after.</summary>
    public void Pause()
    {
        if (paused) return;
        paused = true;
        pauseFrame = Time.FrameCount;
        pausedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        inputHandler?.ReleaseAll();
        devicePointer.Suppressed = true;
        SoundManager?.StopAllLoopSe();
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        resumeFrame = Time.FrameCount;
        Time.TimeScale = pausedTimeScale;
    }

    /// <summary>Starts the running level again from its beginning.</summary>
    public void RestartLevel()
    {
        Resume();
        levelMoveRequest ??= 0;
    }

    /// <summary>Back to the first level, which loads at once.</summary>
    public void ResetProgress()
    {
        Resume();
        userData.LevelIndex = 0;
        systemService?.SaveUserData(userData);
        levelMoveRequest = 0;
    }

    /// <summary>Applies every player setting now: volumes, sound switch, quality.</summary>
    public void ApplyPlayerSettings()
    {
        ApplyMasterVolume();
        var sound = SoundManager;
        if (sound != null)
        {
            sound.BgmVolume = PlayerSettings.ToDecibels(playerSettings.MusicVolume, sound.SilenceThresholdDb);
            sound.SeVolume = PlayerSettings.ToDecibels(playerSettings.EffectsVolume, sound.SilenceThresholdDb);
        }
        if (systemService != null)
        {
            var tier = playerSettings.Quality == PlayerSettings.AutoQuality ? null
                : RenderPipeline.LoadTiers().Find(t => t.Name == playerSettings.Quality);
            if (tier?.Name != systemService.FixedQuality?.Name) systemService.SetFixedQuality(tier);
        }
    }

    /// <summary>Saves the player settings and applies them.</summary>
    public void SavePlayerSettings()
    {
        playerSettings.Save(SettingsStore.Current);
        ApplyPlayerSettings();
    }

    /// <summary>Turns the framework's sound switch; the music stops or starts with it.</summary>
    public void SetSoundEnabled(bool on)
    {
        systemService?.SetEnableSound(on);
        ApplyMasterVolume();
        if (!on) SoundManager?.StopBgm(0.2f);
        else PlayLevelMusic();
    }

    public static List<string> QualityTierNames() => RenderPipeline.LoadTiers().ConvertAll(t => t.Name);

    public void OnPointerUp(PointerEventData eventData) => inputHandler?.OnPointerUp(eventData);

    /// <summary>The pointer the game reads this frame.</summary>
    public FullScreenInputHandler.IPointer ActivePointer => ChoosePointer();

    /// <summary>The tracked pointer with the lowest id (the first on a tie), else the main pointer.</summary>
    FullScreenInputHandler.IPointer ChoosePointer()
    {
        if (inputHandler == null) return idlePointer;
        FullScreenInputHandler.IPointer? best = null;
        foreach (var p in inputHandler.GetPointers())
        {
            if (best == null || p.Id < best.Id) best = p;
        }
        return best ?? inputHandler.MainPointer;
    }

    static readonly FullScreenInputHandler.Pointer idlePointer = new(int.MinValue);

    SoundManager? SoundManager => systemService?.SoundManager as SoundManager;
}
