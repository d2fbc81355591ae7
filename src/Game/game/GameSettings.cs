/// <summary>The settings of one game variant, carried by its level table.</summary>
[Serializable]
public sealed class GameSettings
{
    [SerializeField] int interstitialAdsInitialSkipLevels = 3;
    [SerializeField] float interstitialAdsIntervalCleared = 60f;
    /// <summary>
    /// Kept apart from the interval for cleared levels, and twice as long by default.
    /// </summary>
    [SerializeField] float interstitialAdsIntervalFailed = 120f;
    /// <summary>
    /// With +z as forward, the default sits 2 up and 3 behind.
    /// </summary>
    [SerializeField] Vector3 cameraOffset = new(0f, 2f, -3f);
    /// <summary>
    /// Held as a name, not an object reference, so renaming the prefab means changing this too.
    /// </summary>
    [SerializeField] string playerPrefabName = "Player0";
    [SerializeField] string soundTableName = "SoundTable_0";
    [SerializeField] string enemyTableName = "";
    [SerializeField] string targetCursorPrefabName = "";
    /// <summary>
    /// At 100, a drag of 0.25 steers 25 degrees.
    /// </summary>
    [SerializeField] float pointerSensitivityX = 100f;
    [SerializeField] bool enableFriendlyAttack;
    [SerializeField] bool disableFriendlyAttackMotionFactor;
    [SerializeField] CameraVibrationSettings attackCameraVibrationSettings = new();
    [SerializeField] CameraVibrationSettings damageCameraVibrationSettings = new();
    [SerializeField] float timeScale = 1f;
    /// <summary>
    /// At 120 a step lasts 1/120 s, about 8.3 ms; the getter returns the number as stored, without
    /// limiting it.
    /// </summary>
    [SerializeField] int physicsFps = 120;

    public int InterstitialAdsInitialSkipLevels => interstitialAdsInitialSkipLevels;

    public float InterstitialAdsIntervalCleared => interstitialAdsIntervalCleared;

    public float InterstitialAdsIntervalFailed => interstitialAdsIntervalFailed;

    public Vector3 CameraOffset => cameraOffset;

    public string PlayerPrefabName => playerPrefabName;

    public string SoundTableName => soundTableName;

    public string EnemyTableName => enemyTableName;

    public string TargetCursorPrefabName => targetCursorPrefabName;

    /// <summary>Degrees of steering per unit of horizontal drag in normalised screen units.</summary>
    public float PointerSensitivityX => pointerSensitivityX;

    public bool EnableFriendlyAttack => enableFriendlyAttack;

    public bool DisableFriendlyAttackMotionFactor => disableFriendlyAttackMotionFactor;

    /// <summary>
    /// A null field is filled on the first read and kept, so callers get a non-null object and
    /// later reads return the same one. The read can therefore write to this instance.
    /// </summary>
    public CameraVibrationSettings AttackCameraVibrationSettings => attackCameraVibrationSettings ??= new();

    /// <summary>
    /// Filled on demand in the same way but with its own object, so tuning the damage shake leaves
    /// the attack shake alone.
    /// </summary>
    public CameraVibrationSettings DamageCameraVibrationSettings => damageCameraVibrationSettings ??= new();

    /// <summary>Values below 1 act as 1.</summary>
    public float TimeScale => timeScale;

    /// <summary>Physics steps per second, used within 60 to 480.</summary>
    public int PhysicsFps => physicsFps;
}
