/*
 * Turns pointer input and enemy contacts into the fighter's movement. ManualStart has to run
 * first, since it hands over the level and starts the controller. On each physics step,
 * ManualFixedUpdate updates the drag, settles the contacts gathered by the trigger callback,
 * derives a look target and a motion, and passes both to the controller before checking for a
 * fall. ManualUpdate picks the enemy that later physics steps aim at; until it has found one, the
 * fighter keeps its current heading.
 */
using System.Runtime.CompilerServices;

/// <summary>
/// The fighter the finger steers: sprints while the pointer is down, turns to one side of its target
/// by a horizontal drag, tackles enemies, goes limp when hit, and dies when no ground is beneath it.
/// </summary>
public sealed partial class Player : Component, IManPartEventReceiver, IDamageReceiver
{
    [SerializeField] ManControl? control;
    [SerializeField] Material? defaultMaterial;
    [SerializeField] Material? flashMaterial;
    [SerializeField] float knockBackPowerFactor;
    [SerializeField] float maxThrustForce;
    [SerializeField] float damageInterval = 0.1f;
    [SerializeField] DamageMotionSettings damageMotionSettings = new();
    [SerializeField] KnockedOffCheck knockedOff = new();
    [SerializeField] TrailRenderer[] trails = [];

    public bool IsDead { get; private set; }

    public Enemy? TargetEnemy { get; private set; }

    Level? level;
    Vector2 pointerDeltaSum;
    bool prevPointerDown;
    Vector2 prevPointer;
    /// <summary>
    /// Keyed by enemy id, so several body parts touching one enemy between two steps count as one
    /// contact; UpdateAttack empties it.
    /// </summary>
    readonly Dictionary<int, CollisionEnemyInfo> collisionEnemyInfos = new();
    float damageMotionCountDown;
    float damageFlashCountDown;
    float retargetingIntervalCount;
    float thrustCount;
    float damageIgnoreCountDown;
    CameraVibrationSettings attackVibrationSettings = new();
    CameraVibrationSettings damageVibrationSettings = new();
    readonly FighterFlash flash = new();
    bool trailsOn;
    bool aimHeld;
    float aimDegrees;
    Vector3 aimDirection;

    public ManControl Control => control ?? NoControl();

    // Out of line, so the getter inlines: it is read many times a step.
    [MethodImpl(MethodImplOptions.NoInlining)]
    ManControl NoControl() => throw new InvalidOperationException($"{this}: no controller (control) is set.");

    public Material? DefaultMaterial => defaultMaterial;

    public Material? FlashMaterial => flashMaterial;

    public float KnockBackPowerFactor => knockBackPowerFactor;

    public float MaxThrustForce => maxThrustForce;

    public float DamageInterval => damageInterval;

    public DamageMotionSettings DamageMotion => damageMotionSettings;

    public KnockedOffCheck KnockedOff => knockedOff;

    public Vector3 Position => Control.Position;

    /// <summary>Remaining limp time, seconds.</summary>
    public float DamageMotionCountDown => damageMotionCountDown;

    public float DamageFlashCountDown => damageFlashCountDown;

    public Vector2 PointerDeltaSum => pointerDeltaSum;

    /// <summary>The material the body draws with, tinted by hits.</summary>
    public Material? BodyMaterial => flash.Body;

    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>True while the button is held with a target to run at.</summary>
    public bool AimHeld => aimHeld;

    /// <summary>Degrees the drag turns the run away from the target (positive: clockwise from above).</summary>
    public float AimDegrees => aimDegrees;

    /// <summary>The flat direction the fighter runs in at the moment, or zero.</summary>
    public Vector3 AimDirection => aimDirection;

    public void ManualStart(Level level, CameraVibrationSettings attackVibrationSettings, CameraVibrationSettings damageVibrationSettings)
    {
        this.level = level;
        this.attackVibrationSettings = attackVibrationSettings;
        this.damageVibrationSettings = damageVibrationSettings;
        collisionEnemyInfos.Clear();
        Control.ManualStart(this);
        flash.Start(Control, defaultMaterial);
        SetTrails(false);
    }

    public void ManualFixedUpdate(float deltaTime, bool pointerDown, Vector2 pointer, float pointerSensitivityX)
    {
        UpdatePointer(pointerDown, pointer);

        if (damageIgnoreCountDown > 0f) damageIgnoreCountDown -= deltaTime;

        // Runs before the motion is chosen, so a hit taken here already makes the fighter limp in
        // this step.
        UpdateAttack();

        if (damageFlashCountDown > 0f)
        {
            damageFlashCountDown -= deltaTime;
            flash.Apply(damageFlashCountDown, level?.Feel.FlashWhiteness ?? 0f);
        }

        Vector3 lookTarget = LookTarget(pointerSensitivityX);
        aimHeld = pointerDown && TargetEnemy != null && !IsDead;
        aimDegrees = TargetEnemy != null ? pointerDeltaSum.X * pointerSensitivityX : 0f;
        aimDirection = FlatNormalized(lookTarget - Position);

        var motion = ChooseMotion(deltaTime, pointerDown);

        Thrust(deltaTime, motion);

        Control.ManualFixedUpdate(deltaTime, motion, lookTarget, 1f);

        // Without a level the threshold is infinite, so the trails stay off. SetTrails is called
        // only on a change because switching on also clears them.
        bool thrown = damageMotionCountDown > 0f && Control.Velocity.Length() > (level?.Feel.ThrowTrailSpeed ?? float.PositiveInfinity);
        if (thrown != trailsOn) SetTrails(thrown);

        if (knockedOff.Step(Control.IsDetectingGround, Position.Y, deltaTime))
        {
            // Tested before IsDead is set, so the death sound plays once even if the check keeps
            // reporting true.
            if (!IsDead) level?.PlayPlayerSound(SE.Dead, Position);
            IsDead = true;
        }

        // Stored last, because UpdatePointer needs the previous step's values to tell a new press
        // from a drag.
        prevPointerDown = pointerDown;
        prevPointer = pointer;
    }

    void UpdatePointer(bool pointerDown, Vector2 pointer)
    {
        // A press starts the sum at zero, so the jump from the last touch position is not taken as
        // drag. Pressed at x 100, then moved to 130 and 120, the sum's X goes 0, 30, 20.
        if (pointerDown && !prevPointerDown)
        {
            pointerDeltaSum = Vector2.Zero;
            if (!IsDead && damageMotionCountDown <= 0f) level?.PlayPlayerSound(SE.TackleStart, Position);
        }
        else if (pointerDown)
        {
            pointerDeltaSum += pointer - prevPointer;
        }
        else
        {
            pointerDeltaSum = Vector2.Zero;
        }
    }

    Vector3 LookTarget(float pointerSensitivityX)
    {
        Vector3 position = Position;
        if (TargetEnemy != null)
        {
            // The drag turns the flat direction to the target about the vertical: a sum of 50 at
            // sensitivity 0.5 gives 25 degrees. With the target straight above or below, the
            // direction is zero and the result is the fighter's own position.
            Vector3 d = FlatNormalized(TargetEnemy.Position - position);
            d = Vector3.Transform(d, EngineMath.AngleAxis(pointerDeltaSum.X * pointerSensitivityX, Vector3.UnitY));
            return position + d;
        }
        Vector3 forward = Control.Forward;
        return position + new Vector3(forward.X, 0f, forward.Z);
    }

    ManControl.Motion ChooseMotion(float deltaTime, bool pointerDown)
    {
        ManControl.Motion motion;
        // The step that uses up the countdown is still limp: 0.05 s left with steps of 0.02 s
        // gives three limp steps. It also runs down after death, when None is returned either way.
        if (damageMotionCountDown > 0f)
        {
            damageMotionCountDown -= deltaTime;
            motion = ManControl.Motion.None;
        }
        else
        {
            motion = pointerDown ? ManControl.Motion.Sprint : ManControl.Motion.Idle;
        }
        return IsDead ? ManControl.Motion.None : motion;
    }

    /// <summary>Forward push that rises from 0 to full over 2 s of uninterrupted grounded sprinting.</summary>
    void Thrust(float deltaTime, ManControl.Motion motion)
    {
        if (!IsDead && motion == ManControl.Motion.Sprint && Control.IsGrounding)
        {
            thrustCount += deltaTime;
            // Half the seconds sprinted is the share of full force: 0.5 s pushes at a quarter, 1 s
            // at half.
            float a = maxThrustForce * Math.Clamp(thrustCount * 0.5f, 0f, 1f);
            Control.AddForce(a * FlatNormalized(Control.Forward), ForceMode.Acceleration);
        }
        else
        {
            // A hit, a release or losing the ground starts the build-up over.
            thrustCount = 0f;
        }
    }

    public void ManualUpdate(float deltaTime, IReadOnlyList<Enemy> enemies, TargetCursor? targetCursor)
    {
        // A dead target is kept for just over half a second before another is chosen; one that no
        // longer exists is replaced at once.
        if (TargetEnemy.Exists() && TargetEnemy!.IsDead)
        {
            retargetingIntervalCount += deltaTime;
            if (retargetingIntervalCount > 0.5f)
            {
                TargetEnemy = null;
                retargetingIntervalCount = 0f;
                targetCursor?.Hide();
            }
        }

        if (!TargetEnemy.Exists())
        {
            TargetEnemy = NearestLivingEnemy(enemies);
            targetCursor?.Show(TargetEnemy);
        }

        Control.ManualUpdate(deltaTime);
    }

    Enemy? NearestLivingEnemy(IReadOnlyList<Enemy> enemies)
    {
        Vector3 position = Position;
        Enemy? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.Exists() || e.IsDead) continue;
            float d = Vector3.Distance(e.Position, position);
            // The comparison is strict, so of two equally distant enemies the earlier in the list
            // wins. Height counts in this distance, unlike in the aim.
            if (d < bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        return best;
    }

    void SetTrails(bool on)
    {
        trailsOn = on;
        foreach (var t in trails)
        {
            if (t == null) continue;
            if (on) t.Clear();
            t.Enabled = on;
        }
    }

    static Vector3 FlatNormalized(Vector3 v)
    {
        // Changes only the local copy. At or below the length limit the result is zero instead of
        // a division by almost nothing, so callers must accept a zero direction.
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
