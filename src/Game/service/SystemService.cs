/*
 * Keeps the state that the game reads through one object and advances it each frame. Update drives
 * the sound, the play-time counters, the ads, the analytics and the canvas, in that order. The
 * counters stand still while an ad plays, but the ad service is still updated then, because its
 * load timers advance there. Properties that depend on the optional ad service answer false
 * without one, and the resolution properties read straight from the save record.
 */
namespace Ortelo.HyperCasual;

/// <summary>The service hub: save record, resolution, ads, analytics, A/B tests, vibration and debug tools.</summary>
public sealed partial class SystemService : Component, IUpdate
{
    public const string SaveDataKey = "Ortelo.HyperCasual.SystemService.SaveData";

    [SerializeField] int reviewRequestTimeInSeconds = 1200;
    [SerializeField] ResolutionSettings resolutionSettings = new();
    [SerializeField] HiddenCommand? hiddenCommand;
    [SerializeField] AdService? adService;

    public LevelButtons LevelButtons { get; } = new();

    public bool LastInterstitialShown { get; set; }
    public int BuildVersion { get; set; }
    public string? LastError { get; set; }
    public Action? OnPrevLevelButton { get; set; }
    public Action? OnNextLevelButton { get; set; }

    /// <summary>
    /// Starts as a default record so the properties below can be read before start; ReadSaveData
    /// replaces the object, so a reference kept from earlier goes stale.
    /// </summary>
    SaveData saveData = new();
    Analytics? analytics;
    FirebaseWrapper? firebase;
    DebugMenuBase? debugMenu;
    AdjustWrapper? adjust;
    bool attributionSent;
    NoConnectionWindow? noConnectionWindow;
    FpsView? fpsView;
    /// <summary>
    /// Unscaled seconds without ad time; Update raises levelFrames along with it, so their ratio is
    /// the average frame time.
    /// </summary>
    float levelTime;
    int levelFrames;
    int physicalWidth;
    int physicalHeight;
    float physicalDpi;
    float interstitialTimer;
    float shadowDistanceOverride;
    IReadOnlyList<AbTestEntry?>? lastSetAbTestEntries;
    bool onceSaveDataReseted;

    /// <summary>The sound manager; set by the scene before start (none in tests that do not need sound).</summary>
    public IServiceSound? SoundManager { get; set; }

    public int ReviewRequestTimeInSeconds { get => reviewRequestTimeInSeconds; set => reviewRequestTimeInSeconds = value; }
    public ResolutionSettings Resolution => resolutionSettings;
    public HiddenCommand? HiddenCommand { get => hiddenCommand; set => hiddenCommand = value; }
    public AdService? AdService { get => adService; set => adService = value; }
    public IVibrator Vibrator => this;
    public float LevelTime => levelTime;
    public int LevelFrames => levelFrames;
    public float InterstitialTimer => interstitialTimer;
    public bool AdPlaying => adService != null && adService.Playing;
    public bool LastRewardedReceived => adService != null && adService.LastRewardedReceived;
    public bool RewardedReady => adService != null && adService.RewardedReady;
    public bool InterstitialReady => adService != null && adService.InterstitialReady;
    public float ScreenDpi => saveData.urpDpi;
    public int MsaaSamples => saveData.msaa;
    public bool ShadowCascaded => saveData.shadowCascadeEnabled;
    public bool HasHighPerformance => saveData.urpDpi >= physicalDpi;

    /// <summary>The save record in memory (read-only use outside the service).</summary>
    public SaveData CurrentSaveData => saveData;
    public Analytics? Analytics => analytics;
    public DebugMenuBase? DebugMenu => debugMenu;
    public FpsView? FpsViewInstance => fpsView;
    public NoConnectionWindow? NoConnection => noConnectionWindow;

    /// <summary>The service canvas is drawn exactly while something on it is shown.</summary>
    public bool CanvasEnabled { get; private set; }

    public void Update()
    {
        // The cap keeps one long stall from adding its full length to the counters.
        float deltaTime = MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        SoundManager?.ManualUpdate(deltaTime);
        if (!AdPlaying)
        {
            saveData.totalPlayTime += deltaTime;
            float threshold = resolutionSettings.resolutionUpdateTimeThreshold;
            // True on the one frame whose step reaches the threshold: with a threshold of 10,
            // levelTime 9.99 and a step of 0.02 pass, and the next frame at 10.01 does not. The
            // average covers the frames before this one, so 9.99 s over 300 frames gives 33.3 ms;
            // the frame test avoids a division by zero.
            if (levelTime < threshold && threshold <= levelTime + deltaTime && levelFrames > 0)
                TryChangeResolution(levelTime * 1000.0 / levelFrames, downOnly: true);
            levelTime += deltaTime;
            levelFrames += 1;
            interstitialTimer += deltaTime;
        }
        adService?.ManualUpdate();
        analytics?.TrySend();
        UpdateCanvas(deltaTime);
        if (!attributionSent && adjust?.Attribution != null) SendAttributionEvent(adjust.Attribution);
    }

    void UpdateCanvas(float deltaTime)
    {
        bool shown = adService != null && adService.AnyVisible;
        if (noConnectionWindow != null)
        {
            // Updated before Visible is read, so a change made here counts in the same frame.
            noConnectionWindow.ManualUpdate(deltaTime);
            shown |= noConnectionWindow.Visible;
        }
        shown |= debugMenu != null && debugMenu.Visible;
        shown |= LevelButtons.Active;
        shown |= fpsView != null && fpsView.Visible;
        ApplyCanvas(shown);
    }

    public void OnLowMemory() => Resources.UnloadUnusedAssets();
}
