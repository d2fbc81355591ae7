/// <summary>
/// One level: builds the arena (field, player, enemies), steps the fighters in a fixed order, moves
/// the camera, and decides the outcome: cleared when every enemy is dead, failed when the player is.
/// </summary>
public sealed partial class Level : Component
{
    public enum StateType
    {
        None = 0,
        Cleared = 1,
        Failed = 2,
    }

    [SerializeField] string fieldPrefabName = "Field_Default";
    [SerializeField] Material? skyboxOverride;
    [SerializeField] Color fogColor = Color.White;
    [SerializeField] bool enableOpaqueTexture;

    public StateType State { get; private set; }

    public Player? Player { get; private set; }

    Main? main;
    Camera? mainCamera;
    Vector3 cameraOffset;
    List<Enemy> enemies = new();
    LowPassFilter3? playerPositionFilter;
    CameraVibrationState? cameraVibrationState;

    public string FieldPrefabName => fieldPrefabName;

    public Material? SkyboxOverride => skyboxOverride;

    public Color FogColor => fogColor;

    public bool EnableOpaqueTexture => enableOpaqueTexture;

    /// <summary>The enemies spawned, in spawn order (ids 1, 2, 3 ...).</summary>
    public IReadOnlyList<Enemy> Enemies => enemies;

    public Camera? MainCamera => mainCamera;

    public void ManualStart(Main main, Camera? mainCamera, Player? playerPrefab, EnemyTable? enemyTable)
    {
        this.main = main;
        this.mainCamera = mainCamera;
        cameraOffset = main.GameSettings.CameraOffset;

        SpawnField();
        SpawnPlayer(playerPrefab);
        SpawnEnemies(enemyTable);
        // The first break would otherwise compile its whole path mid-game and stall several frames.
        if (SceneObject.GetComponentInChildren<Breakable>(true) != null || SceneObject.GetComponentInChildren<PellowBreakable>(true) != null)
            GimmickUtilities.WarmUpBreaking();

        Vector3 p = Player != null ? Player.Position : Vector3.Zero;
        var framing = FrameForWindow(reserveBanner: true);
        Vector3 at = p + framing.Stretch(cameraOffset);
        PlaceCamera(at, LookAt(at, p));
        bannerTilt = framing.TiltDegrees;
        mainCamera?.Transform.SetPositionAndRotation(at, cameraBaseRotation * EngineMath.AngleAxis(bannerTilt, Vector3.UnitX));
        playerPositionFilter = new LowPassFilter3(10, p);
        CollectOccluders();
        BuildAimArrow();

        var sky = mainCamera?.GetComponent<Sky>();
        if (sky != null) sky.Material = skyboxOverride;
    }

    public void ManualFixedUpdate(float deltaTime, bool pointerDown, Vector2 pointer, float pointerSensitivityX)
    {
        if (Player == null) return;
        Player.ManualFixedUpdate(deltaTime, pointerDown, pointer, pointerSensitivityX);
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.Exists()) enemy.ManualFixedUpdate(deltaTime, Player);
        }
        StepPhantomBlocks(deltaTime);
        StepStandoff(deltaTime);
    }

    public void ManualUpdate(float deltaTime, TargetCursor? targetCursor)
    {
        if (Player != null)
        {
            Player.ManualUpdate(deltaTime, enemies, targetCursor);
            // The camera runs on real time, so it stays smooth through hit-stops and slow motion.
            UpdateCamera(MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime));
            UpdateAimArrow();
        }

        bool allDead = true;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.Exists()) continue;
            enemy.ManualUpdate(deltaTime);
            allDead = allDead && enemy.IsDead;
            NoteFall(i, enemy);
        }

        if (State != StateType.None) return;
        if (allDead)
        {
            State = StateType.Cleared;
            main?.PlaySe(SE.LevelCleared);
            OnCleared();
            return;
        }
        if (Player != null && Player.IsDead)
        {
            State = StateType.Failed;
            main?.PlaySe(SE.LevelFailed);
        }
    }

    /// <summary>Clears at once, over any state; no camera capture, no sound.</summary>
    public void ForceClear() => State = StateType.Cleared;

    /// <summary>The rotation that looks from <paramref name="from"/> at <paramref name="to"/> with world up.</summary>
    static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        return d.LengthSquared() > 1e-12f ? EngineMath.LookRotation(d, Vector3.UnitY) : Quaternion.Identity;
    }
}
