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

        abTests = new AbTests();
        var entries = abTests.CreateEntries();

        var service = systemService ?? throw new InvalidOperationException("Main has no system service.");
        service.ManualStart(cpiTestKit ?? throw new InvalidOperationException("Main has no CPI test kit."), entries, null);

        service.OnPrevLevelButton = () => levelMoveRequest = -1;
        service.OnNextLevelButton = () => levelMoveRequest = 1;

        service.SetShadowDistanceOverride(16);

        abTests.FetchAssigned(service.GetAbTestValueList());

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

        ApplyMasterVolume();

        playTime = 0f;
        soundNextPlayAllowTimes.Clear();

        Time.TimeScale = MathF.Max(GameSettings.TimeScale, 1f);

        InitializeGimmicks();

        userData = service.LoadUserData<UserData>();
        ApplyLaunchLevel();
    }

    public void FixedUpdate()
    {
        float deltaTime = Time.FixedDeltaTime;
        if (level == null || !level.SceneObject.ActiveInHierarchy) return;
        var pointer = ChoosePointer();
        level.ManualFixedUpdate(deltaTime, pointer.Down && !InputReleased, pointer.NormalizedScreenPosition, GameSettings.PointerSensitivityX);
        Physics.Simulate(deltaTime);
    }

    public void Update()
    {
        if (levelTable == null) return;
        if (!coLevelRunning)
        {
            coLevelRunning = true;
            StartRoutine(CoLevel());
        }
        float deltaTime = Time.DeltaTime;
        playTime += deltaTime;
        if (level != null && level.SceneObject.ActiveInHierarchy) level.ManualUpdate(deltaTime, targetCursor);
        if (targetCursor != null) targetCursor.ManualUpdate(deltaTime);
        UpdateTimeScale();
    }

    /// <summary>Sets the next frame's time scale from the feel clock, which counts real time.</summary>
    void UpdateTimeScale()
    {
        bool was = feelClock.Active;
        float m = feelClock.Advance(MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime));
        if (was || feelClock.Active) Time.TimeScale = BaseTimeScale * m;
    }

    public void LateUpdate() => inputHandler?.ManualLateUpdate();

    public void OnPointerDown(PointerEventData eventData) => inputHandler?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => inputHandler?.OnPointerUp(eventData);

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
