using System.Runtime.CompilerServices;

/// <summary>
/// The standard enemy: stands facing the player until it has been targeted for a while, then charges
/// through the spot where the player stood; takes hits, goes limp, flashes and dies like the player.
/// </summary>
public partial class EnemyNormal : Enemy
{
    [SerializeField] protected ManControl? control;
    [SerializeField] protected Material? defaultMaterial;
    [SerializeField] protected Material? flashMaterial;
    [SerializeField] protected float targetedTimeThreshold = 1f;
    [SerializeField] protected float targetOvershootDistance = 1f;
    [SerializeField] protected float tackleStartPowerDelay;
    [SerializeField] protected bool ignorePhantomBlock;
    [SerializeField] protected string? soundName;
    [SerializeField] protected TrailRenderer[] trails = [];
    [SerializeField] protected float attackFactor = 1f;
    [SerializeField] protected float damageFactor = 1f;
    [SerializeField] protected float damageInterval = 0.1f;
    [SerializeField] protected DamageMotionSettings damageMotionSettings = new();
    [SerializeField] protected KnockedOffCheck knockedOff = new();
    [SerializeField] protected bool chargeOnlyOverGround;
    protected Level? level;
    protected bool enableFriendlyAttack;
    protected bool disableFriendlyAttackMotionFactor;
    protected float targetedCount;
    protected Vector3? targetPosition;
    protected float damageFlashCountDown;
    protected float damageMotionCountDown;
    protected float tackleStartPowerDelayCount;
    protected float damageIgnoreCountDown;
    protected readonly Dictionary<int, CollisionEnemyInfo> collisionEnemyInfos = new();
    protected readonly FighterFlash flash = new();
    bool trailsOn;

    public ManControl Control => control ?? NoControl();

    // Out of line, so the getter inlines: it is read many times a step.
    [MethodImpl(MethodImplOptions.NoInlining)]
    ManControl NoControl() => throw new InvalidOperationException($"{this}: no controller (control) is set.");

    public override Vector3 Position => Control.Position;

    public override Vector3 ChestPosition => Control.ChestPosition;

    public override Vector3 Velocity => Control.Velocity;

    public override float Mass => Control.Mass;

    public override ManControl.Motion PrevMotion => Control.PrevMotion;

    public override bool IgnorePhantomBlock => ignorePhantomBlock;

    public override float AttackFactor => attackFactor;

    public override float DamageFactor => damageFactor;

    public string? SoundName => soundName;

    public float TargetedTimeThreshold => targetedTimeThreshold;

    /// <summary>Where the current charge or walk goes; the enemy sprints while there is one.</summary>
    public Vector3? TargetPosition => targetPosition;

    public float TargetedCount => targetedCount;

    public float DamageMotionCountDown => damageMotionCountDown;

    public float DamageFlashCountDown => damageFlashCountDown;

    public IReadOnlyList<TrailRenderer> Trails => trails;

    public KnockedOffCheck KnockedOff => knockedOff;

    /// <summary>A targeted enemy holds its charge while the line through the player crosses a gap.</summary>
    public bool ChargeOnlyOverGround => chargeOnlyOverGround;


    /// <summary>The material the body draws with, tinted by hits.</summary>
    public Material? BodyMaterial => flash.Body;

    public override void ManualStart(Level level, int id, bool enableFriendlyAttack, bool disableFriendlyAttackMotionFactor)
    {
        this.level = level;
        Id = id;
        this.enableFriendlyAttack = enableFriendlyAttack;
        this.disableFriendlyAttackMotionFactor = disableFriendlyAttackMotionFactor;
        Control.ManualStart(this);
        flash.Start(Control, defaultMaterial);
    }

    public override void ManualFixedUpdate(float deltaTime, Player player)
    {
        UpdateTarget(deltaTime, player);

        if (damageIgnoreCountDown > 0f) damageIgnoreCountDown -= deltaTime;

        UpdateAttack();

        if (damageFlashCountDown > 0f)
        {
            damageFlashCountDown -= deltaTime;
            flash.Apply(damageFlashCountDown, level?.Feel.FlashWhiteness ?? 0f);
        }

        ManControl.Motion motion;
        if (damageMotionCountDown > 0f)
        {
            damageMotionCountDown -= deltaTime;
            motion = ManControl.Motion.None;
        }
        else
        {
            motion = targetPosition != null ? ManControl.Motion.Sprint : ManControl.Motion.Idle;
        }
        if (IsDead) motion = ManControl.Motion.None;

        float powerFactor = 1f;
        if (motion == ManControl.Motion.Sprint)
        {
            tackleStartPowerDelayCount += deltaTime;
            if (tackleStartPowerDelay > 0.01f) powerFactor = Math.Clamp(tackleStartPowerDelayCount / tackleStartPowerDelay, 0f, 1f);
        }

        UpdateTrailsVisible(motion);

        Vector3 lookTarget = targetPosition ?? player.Position;

        Control.ManualFixedUpdate(deltaTime, motion, lookTarget, powerFactor);

        if (knockedOff.Step(Control.IsDetectingGround, Position.Y, deltaTime))
        {
            if (!IsDead) level?.PlayEnemySound(SE.Dead, soundName, Position);
            IsDead = true;
        }
    }

    public override void ManualUpdate(float deltaTime) => Control.ManualUpdate(deltaTime);

    /// <summary>
    /// Charges through where the player stands now, as a targeted enemy does; the level calls it to
    /// break a standoff. Ignored while limp, dead or already on the move.
    /// </summary>
    public void Engage(Player player)
    {
        if (IsDead || damageMotionCountDown > 0f || targetPosition != null) return;
        StartCharge(player);
    }

    protected void StartCharge(Player player)
    {
        Vector3 position = Position;
        Vector3 d = Utilities.OverrideY(player.Position - position, 0f);
        float c = d.Length();
        Vector3 u = c > 1e-5f ? d / c : Vector3.Zero;
        targetPosition = Utilities.OverrideY(position + u * (c + targetOvershootDistance), player.Position.Y);
        level?.PlayEnemySound(SE.TackleStart, soundName, position);
        tackleStartPowerDelayCount = 0f;
    }

    /// <summary>Chooses the destination: a charge through the player once targeted long enough.</summary>
    protected virtual void UpdateTarget(float deltaTime, Player player)
    {
        if (targetPosition is Vector3 target)
        {
            if (FlatDistance(Position, target) < 0.5f)
            {
                targetPosition = null;
                targetedCount = 0f;
            }
        }
        else if (IsTargetedBy(player))
        {
            targetedCount += deltaTime;
            if (targetedCount > targetedTimeThreshold)
            {
                if (!chargeOnlyOverGround || EnemyGround.LaneHasGround(Position, player.Position)) StartCharge(player);
                // Looks again a quarter of a second later.
                else targetedCount = targetedTimeThreshold - 0.25f;
            }
        }
        else
        {
            targetedCount = 0f;
        }
    }

    protected bool IsTargetedBy(Player player)
    {
        var t = player.TargetEnemy;
        return t.Exists() && t!.Id == Id;
    }

    protected static float FlatDistance(Vector3 a, Vector3 b) => Vector3.Distance(Utilities.OverrideY(a, 0f), Utilities.OverrideY(b, 0f));

    /// <summary>The trails draw while the enemy charges, and while a hit throws it.</summary>
    void UpdateTrailsVisible(ManControl.Motion motion)
    {
        bool thrown = damageMotionCountDown > 0f && Control.Velocity.Length() > (level?.Feel.ThrowTrailSpeed ?? float.PositiveInfinity);
        bool now = motion == ManControl.Motion.Sprint || thrown;
        if (now == trailsOn) return;
        trailsOn = now;
        foreach (var t in trails)
        {
            if (t == null) continue;
            if (now) t.Clear();
            t.Enabled = now;
        }
    }
}
