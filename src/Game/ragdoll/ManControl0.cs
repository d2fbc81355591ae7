using System.Runtime.CompilerServices;

/// <summary>
/// Balance and stepping controller: keeps a ten-part ragdoll upright and makes it step toward a
/// point by driving every joint with rotation PIDs and alternating the pivot foot.
/// </summary>
public sealed partial class ManControl0 : ManControl
{
    /// <summary>Told of every body part meeting the ground (the running game's dust); contacts come from deep in the ragdolls.</summary>
    public static IGroundImpactListener? GroundImpacts { get; set; }

    const float MaxPartAngularVelocity = 62.831856f; // ten turns per second
    const float Drag = 0.99f;
    const int VelocityFilterFrames = 10;
    const int HipsIndex = (int)ManPart.PartType.Hips, LegLIndex = (int)ManPart.PartType.LegL, LegRIndex = (int)ManPart.PartType.LegR;

    // Gains a template left out act as zero gains rather than failing the fighter.
    static readonly PidSettings noGains = new();

    [SerializeField] Man? man;
    [SerializeField] MotionSettings idleSettings = new();
    [SerializeField] MotionSettings sprintSettings = new();
    [SerializeField] BodySettings settings = new();
    PidControllerQ? chestPid;
    PidControllerQ? shoulderLPid, shoulderRPid;
    PidControllerQ? elbowLPid, elbowRPid;
    PidControllerQ? hipsLPid, hipsRPid;
    PidControllerQ? kneeLPid, kneeRPid;
    Dictionary<ManPart, JointInfo>? jointInfos;
    // The table rows of the driven joints, looked up once: null where the body lacks the part.
    JointInfo? shoulderLInfo, shoulderRInfo, elbowLInfo, elbowRInfo, hipsLInfo, hipsRInfo, kneeLInfo, kneeRInfo;
    IManPartEventReceiver? owner;
    bool isGroundingL, isGroundingR;
    float groundPosY;
    bool prevIsGroundingL, prevIsGroundingR;
    bool prevPivotFootIsLeft;
    float prevEnegry;
    LowPassFilter3? velocityFilter;
    bool chestPitchValid;
    int chestPitchBits;
    Quaternion chestPitch;
    readonly OrderedDictionary<int, CollisionGimmickInfo> collisionGimmickInfos = new();
    bool unusableBody; // no hips or lower leg: nothing can be measured, so the controller stays idle

    public Man? Man => man;

    public MotionSettings IdleSettings => idleSettings;

    public MotionSettings SprintSettings => sprintSettings;

    public BodySettings Settings => settings;

    // A body that lost its hips reads at the controller's own object rather than failing its owner.
    public override Vector3 Position => HipsOrNull is { } h ? h.Rigidbody.Position : Transform.Position;

    public override float? GroundHeight => IsDetectingGround ? groundPosY : null;

    public override Vector3 ChestPosition => HipsOrNull is { } h ? (h.AnchorPos + h.EndPos) * 0.5f : Transform.Position;

    public override Vector3 Forward => Vector3.Transform(Vector3.UnitZ, HipsOrNull is { } h ? h.Rigidbody.Rotation : Transform.Rotation);

    public override bool IsGrounding => isGroundingL || isGroundingR;

    /// <summary>The pivot (stance) foot chosen by the latest physics step; false is the right foot.</summary>
    public bool PivotFootIsLeft => prevPivotFootIsLeft;

    public bool IsGroundingL => isGroundingL;

    public bool IsGroundingR => isGroundingR;

    /// <summary>Ground height the latest step worked with (random while no ground is found).</summary>
    public float GroundPosY => groundPosY;

    ManParts Parts => (man ?? NoBody()).Parts;

    ManPart? HipsOrNull => man?.Parts.Hips;

    ManPart Hips => Parts.Hips ?? NoHips();

    // The throws sit out of line so that these getters, read several times a step, inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    Man NoBody() => throw new InvalidOperationException($"{this}: no body (man) is set.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    ManPart NoHips() => throw new InvalidOperationException($"{this}: the body has no hips.");

    /// <summary>Sets the serialised values from code (tests, tools); templates set the fields directly.</summary>
    internal void Configure(Man man, MotionSettings idle, MotionSettings sprint, BodySettings body)
    {
        this.man = man;
        idleSettings = idle;
        sprintSettings = sprint;
        settings = body;
    }

    public override void ManualStart(IManPartEventReceiver owner)
    {
        this.owner = owner;
        string? missing = man == null ? "body (man)" : man.Parts.Hips == null ? "Hips" : man.Parts.LegL == null ? "LegL" : man.Parts.LegR == null ? "LegR" : null;
        if (missing != null)
        {
            Log.Error($"{this}: the body has no {missing}; this fighter cannot be controlled.");
            unusableBody = true;
            return;
        }

        chestPid = new PidControllerQ(idleSettings.ChestPid ?? noGains);
        shoulderLPid = new PidControllerQ(idleSettings.ShoulderPid ?? noGains);
        shoulderRPid = new PidControllerQ(idleSettings.ShoulderPid ?? noGains);
        elbowLPid = new PidControllerQ(idleSettings.ElbowPid ?? noGains);
        elbowRPid = new PidControllerQ(idleSettings.ElbowPid ?? noGains);
        hipsLPid = new PidControllerQ(idleSettings.HipsPid ?? noGains);
        hipsRPid = new PidControllerQ(idleSettings.HipsPid ?? noGains);
        kneeLPid = new PidControllerQ(idleSettings.KneePid ?? noGains);
        kneeRPid = new PidControllerQ(idleSettings.KneePid ?? noGains);

        BuildJointTable();

        foreach (var part in man!.EnumerateParts()) part.ManualStart(this);

        velocityFilter = new LowPassFilter3(VelocityFilterFrames, Vector3.Zero);

        UpdateCenterOfMass();
    }

    void BuildJointTable()
    {
        var p = Parts;
        jointInfos = new Dictionary<ManPart, JointInfo>();
        Add(p.ThighL, p.Hips, 180f, -Vector3.UnitX);
        Add(p.ThighR, p.Hips, 180f, -Vector3.UnitX);
        Add(p.LegL, p.ThighL, 0f, -Vector3.UnitX);
        Add(p.LegR, p.ThighR, 0f, -Vector3.UnitX);
        Add(p.UpperArmL, p.Hips, 180f, -Vector3.UnitX);
        Add(p.UpperArmR, p.Hips, 180f, -Vector3.UnitX);
        Add(p.ForearmL, p.UpperArmL, 0f, Vector3.UnitX);
        Add(p.ForearmR, p.UpperArmR, 0f, Vector3.UnitX);
        Add(p.Head, p.Hips, 0f, Vector3.UnitX);

        shoulderLInfo = Row(p.UpperArmL);
        shoulderRInfo = Row(p.UpperArmR);
        elbowLInfo = Row(p.ForearmL);
        elbowRInfo = Row(p.ForearmR);
        hipsLInfo = Row(p.ThighL);
        hipsRInfo = Row(p.ThighR);
        kneeLInfo = Row(p.LegL);
        kneeRInfo = Row(p.LegR);

        void Add(ManPart? part, ManPart? parent, float defaultAngle, Vector3 axis)
        {
            // A body missing a part or its parent simply has no entry for it; driving it logs an error.
            if (part == null || parent == null) return;
            // Alike rows share one record, so the parent-frame work is done once per step for them.
            foreach (var row in jointInfos.Values)
            {
                if (row.parent == parent && row.defaultRotationAngle == defaultAngle && row.rotationAxisInParentLocal == axis
                    && row.defaultRotationAxisInParentLocal == Vector3.UnitZ)
                {
                    jointInfos[part] = row;
                    return;
                }
            }
            jointInfos[part] = new JointInfo(parent, Vector3.UnitZ, defaultAngle, axis);
        }

        JointInfo? Row(ManPart? part) => part != null && jointInfos.TryGetValue(part, out var info) ? info : null;
    }

    public override void ManualFixedUpdate(float deltaTime, Motion motion, Vector3 lookTargetPosition, float powerFactor)
    {
        if (unusableBody || jointInfos == null) return;
        ApplyDragAndMeasure();
        UpdateGrounding();

        // Explosion guard: a jump in energy means the solver blew up; stop the body dead.
        if (Energy - prevEnegry > settings.ExplosionThreshold)
        {
            for (int i = 0; i < Man.PartCount; i++)
            {
                var part = man!.PartAt(i);
                if (!part.Exists()) continue;
                var rb = part!.Rigidbody;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                partStates[i].Velocity = rb.Velocity;
                partStates[i].AngularVelocity = rb.AngularVelocity;
            }
        }

        var selected = motion == Motion.Idle ? idleSettings : sprintSettings;

        if (motion != PrevMotion)
        {
            shoulderLPid!.ResetError();
            shoulderRPid!.ResetError();
            elbowLPid!.ResetError();
            elbowRPid!.ResetError();
            hipsLPid!.ResetError();
            hipsRPid!.ResetError();
            kneeLPid!.ResetError();
            kneeRPid!.ResetError();
            chestPid!.ResetError();
            if (motion != Motion.None)
            {
                shoulderLPid.SetSettings(selected.ShoulderPid ?? noGains);
                shoulderRPid.SetSettings(selected.ShoulderPid ?? noGains);
                elbowLPid.SetSettings(selected.ElbowPid ?? noGains);
                elbowRPid.SetSettings(selected.ElbowPid ?? noGains);
                hipsLPid.SetSettings(selected.HipsPid ?? noGains);
                hipsRPid.SetSettings(selected.HipsPid ?? noGains);
                kneeLPid.SetSettings(selected.KneePid ?? noGains);
                kneeRPid.SetSettings(selected.KneePid ?? noGains);
                chestPid.SetSettings(selected.ChestPid ?? noGains);
            }
        }

        bool pivotFootIsLeft = false;
        if (motion != Motion.None)
        {
            pivotFootIsLeft = CalcPivotFoot(selected.PivotVelocityFactor, selected.PivotSwitchThreshold);
            FixedUpdateMotion(deltaTime, selected, pivotFootIsLeft, lookTargetPosition, powerFactor);
        }

        ReportGimmickContacts();

        prevPivotFootIsLeft = pivotFootIsLeft;
        prevIsGroundingL = isGroundingL;
        prevIsGroundingR = isGroundingR;
        prevEnegry = Energy;
        PrevMotion = motion;
    }

    public override void ManualUpdate(float deltaTime)
    {
    }
}
