/// <summary>
/// Tuning of the game's feel (hit-stop, camera kick, flash, throw trail, the winning moment, camera
/// readability, aim line). Pure presentation: none of it changes who hits whom or how hard.
/// </summary>
[Serializable]
public sealed class FeelSettings
{
    [SerializeField] float hitStopMinSeconds = 0.04f;
    [SerializeField] float hitStopMaxSeconds = 0.1f;
    [SerializeField] float hitStopTimeScale;
    [SerializeField] float impulseMin = 15f;
    [SerializeField] float impulseMax = 80f;
    [SerializeField] float kickDistanceMin = 0.08f;
    [SerializeField] float kickDistanceMax = 0.3f;
    [SerializeField] float kickSeconds = 0.25f;
    [SerializeField] int sparkCountMin = 10;
    [SerializeField] int sparkCountMax = 26;
    [SerializeField] float sparkPush = 2.5f;
    [SerializeField] float flashWhiteness = 0.8f;
    [SerializeField] float throwTrailSpeed = 3.5f;
    [SerializeField] float winTimeScale = 0.3f;
    [SerializeField] float winSlowSeconds = 0.6f;
    [SerializeField] float winLookSeconds = 2f;
    [SerializeField] float winLookDropMax = 3f;
    [SerializeField] int confettiCount = 90;
    [SerializeField] float failLookDropMax = 4f;
    [SerializeField] float cameraTurnRate = 180f;
    [SerializeField] float keepHeadingDistance = 1.5f;
    [SerializeField] float lookAhead;
    [SerializeField] float occluderAlpha = 0.3f;
    [SerializeField] float occluderFadeSpeed = 6f;
    [SerializeField] float occluderRadius = 0.35f;
    [SerializeField] float bannerScreenShare = 0.09f;
    [SerializeField] float cameraFieldOfView = 55f;
    [SerializeField] float cameraMaxFieldOfView = 70f;
    [SerializeField] float landscapeFieldOfView = 44f;
    [SerializeField] float landscapeDistanceScale = 1.15f;
    [SerializeField] float landscapeHeightScale = 1f;
    [SerializeField] float landscapePlayerDrop = 0.29f;
    [SerializeField] float aimMinDegrees = 4f;
    [SerializeField] float aimLength = 1.6f;
    [SerializeField] float aimWidth = 0.1f;
    [SerializeField] Color aimColor = new(1f, 0.92f, 0.3f, 0.85f);

    /// <summary>Seconds of stopped time at the smallest and largest impulse.</summary>
    public float HitStopMinSeconds => hitStopMinSeconds;

    public float HitStopMaxSeconds => hitStopMaxSeconds;

    /// <summary>The time scale during a hit-stop, as a share of the level's (0 freezes).</summary>
    public float HitStopTimeScale => hitStopTimeScale;

    /// <summary>Impulse lengths (N·s) that map to the weakest and strongest hit feel; below the first, a touch stops nothing.</summary>
    public float ImpulseMin => impulseMin;

    public float ImpulseMax => impulseMax;

    public float KickDistanceMin => kickDistanceMin;

    public float KickDistanceMax => kickDistanceMax;

    public float KickSeconds => kickSeconds;

    public int SparkCountMin => sparkCountMin;

    public int SparkCountMax => sparkCountMax;

    /// <summary>Speed (m/s) the sparks carry along the hit direction.</summary>
    public float SparkPush => sparkPush;

    /// <summary>How far the fighter's own colour goes towards white at the start of a flash (0 to 1).</summary>
    public float FlashWhiteness => flashWhiteness;

    /// <summary>A limp fighter faster than this (m/s) draws its trail.</summary>
    public float ThrowTrailSpeed => throwTrailSpeed;

    public float WinTimeScale => winTimeScale;

    /// <summary>Real seconds of slow motion when the last enemy falls.</summary>
    public float WinSlowSeconds => winSlowSeconds;

    /// <summary>Real seconds the camera follows the last enemy down.</summary>
    public float WinLookSeconds => winLookSeconds;

    /// <summary>How far below the arena (m) the camera still follows a falling fighter.</summary>
    public float WinLookDropMax => winLookDropMax;

    public int ConfettiCount => confettiCount;

    public float FailLookDropMax => failLookDropMax;

    /// <summary>Degrees per second the follow camera may turn at most.</summary>
    public float CameraTurnRate => cameraTurnRate;

    /// <summary>Closer than this (m) to the player, the target no longer steers the camera.</summary>
    public float KeepHeadingDistance => keepHeadingDistance;

    /// <summary>
    /// Metres ahead of the player along the camera's heading that the camera looks at, so the
    /// fighter stands low in the picture and the target shows above its head.
    /// </summary>
    public float LookAhead => lookAhead;

    /// <summary>Opacity of a thing between camera and player.</summary>
    public float OccluderAlpha => occluderAlpha;

    /// <summary>Opacity change per second as an occluder fades out or back.</summary>
    public float OccluderFadeSpeed => occluderFadeSpeed;

    public float OccluderRadius => occluderRadius;

    /// <summary>Share of a 540 × 960 window's height a bottom banner covers; the view tilts to keep the player above it.</summary>
    public float BannerScreenShare => bannerScreenShare;

    /// <summary>Vertical lens of the follow camera, degrees, in a 9:16 portrait window.</summary>
    public float CameraFieldOfView => cameraFieldOfView;

    /// <summary>Widest vertical lens a very tall window may widen to, degrees.</summary>
    public float CameraMaxFieldOfView => cameraMaxFieldOfView;

    /// <summary>Vertical lens in a 16:9 landscape window, degrees; narrower so the fighters stay large.</summary>
    public float LandscapeFieldOfView => landscapeFieldOfView;

    /// <summary>The camera's distance behind is stretched by this in a 16:9 landscape window, to keep the target in the narrower lens.</summary>
    public float LandscapeDistanceScale => landscapeDistanceScale;

    /// <summary>The camera's height is stretched by this in a 16:9 landscape window, so the depth ahead takes more of the short screen.</summary>
    public float LandscapeHeightScale => landscapeHeightScale;

    /// <summary>How much lower the player sits in a 16:9 landscape window, as a share of the view above the banner.</summary>
    public float LandscapePlayerDrop => landscapePlayerDrop;

    /// <summary>The aim line shows once the drag turns the run by more than this (degrees).</summary>
    public float AimMinDegrees => aimMinDegrees;

    public float AimLength => aimLength;

    public float AimWidth => aimWidth;

    public Color AimColor => aimColor;

    /// <summary>0 at the weakest hit, 1 at the strongest.</summary>
    public float ImpulseRatio(float impulse) => EngineMath.InverseLerp(impulseMin, impulseMax, impulse);

    /// <summary>How long a hit of this impulse stops time (0 for a touch below the weakest hit).</summary>
    public float HitStopSeconds(float impulse)
        => impulse >= impulseMin ? EngineMath.LerpUnclamped(hitStopMinSeconds, hitStopMaxSeconds, ImpulseRatio(impulse)) : 0f;

    public float KickDistance(float impulse) => EngineMath.LerpUnclamped(kickDistanceMin, kickDistanceMax, ImpulseRatio(impulse));

    public int SparkCount(float impulse) => (int)MathF.Round(EngineMath.LerpUnclamped(sparkCountMin, sparkCountMax, ImpulseRatio(impulse)));
}
