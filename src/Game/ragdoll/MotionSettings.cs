/// <summary>Targets and gains of one motion (Idle or Sprint), from the fighter template. Angles in degrees.</summary>
[Serializable]
public sealed class MotionSettings
{
    /// <summary>
    /// With 0.1, a left pivot scoring 0.30 against 0.25 on the right stays, since 0.30 is not above
    /// 0.35.
    /// </summary>
    [SerializeField] float pivotSwitchThreshold;
    /// <summary>
    /// Above zero, it favours the foot moving backward relative to the hips: at 0.1, a foot 3 units
    /// per second slower adds -0.3 to its score.
    /// </summary>
    [SerializeField] float pivotVelocityFactor;
    [SerializeField] float chestPitchTargetAngle;
    /// <summary>
    /// Null gains act as zero gains, so that PID gives no drive.
    /// </summary>
    [SerializeField] PidSettings? chestPid;
    /// <summary>
    /// When off, ManControl0 skips both upper arms, and their PIDs neither update nor add torque.
    /// </summary>
    [SerializeField] bool enableShoulderControl;
    /// <summary>
    /// Goes to the arm on the pivot foot's side; the other arm takes the stepping angle.
    /// </summary>
    [SerializeField] float pivotShoulderTargetAngle;
    [SerializeField] float steppingShoulderTargetAngle;
    [SerializeField] PidSettings? shoulderPid;
    [SerializeField] bool enableElbowControl;
    /// <summary>
    /// Elbows swing about the parent's +X axis, the other driven joints about -X, so equal signs
    /// turn opposite ways.
    /// </summary>
    [SerializeField] float pivotElbowTargetAngle;
    [SerializeField] float steppingElbowTargetAngle;
    [SerializeField] PidSettings? elbowPid;
    [SerializeField] bool enableHipsControl;
    [SerializeField] float pivotHipsTargetAngle;
    [SerializeField] float steppingHipsTargetAngle;
    [SerializeField] PidSettings? hipsPid;
    [SerializeField] bool enableKneeControl;
    /// <summary>
    /// Crossed in use: with a left pivot, LegR takes this angle and LegL the stepping one.
    /// </summary>
    [SerializeField] float pivotKneeTargetAngle;
    [SerializeField] float steppingKneeTargetAngle;
    [SerializeField] PidSettings? kneePid;

    /// <summary>Hysteresis of the pivot-foot choice, in score units.</summary>
    public float PivotSwitchThreshold => pivotSwitchThreshold;

    /// <summary>Weight of a foot's forward speed relative to the hips in the pivot score.</summary>
    public float PivotVelocityFactor => pivotVelocityFactor;

    public float ChestPitchTargetAngle => chestPitchTargetAngle;
    /// <summary>
    /// Gains reach the controllers only at start and when the motion changes, whereas angles and
    /// enable flags are read each step.
    /// </summary>
    public PidSettings? ChestPid => chestPid;
    public bool EnableShoulderControl => enableShoulderControl;
    public float PivotShoulderTargetAngle => pivotShoulderTargetAngle;
    public float SteppingShoulderTargetAngle => steppingShoulderTargetAngle;
    public PidSettings? ShoulderPid => shoulderPid;
    public bool EnableElbowControl => enableElbowControl;
    public float PivotElbowTargetAngle => pivotElbowTargetAngle;
    public float SteppingElbowTargetAngle => steppingElbowTargetAngle;
    public PidSettings? ElbowPid => elbowPid;
    public bool EnableHipsControl => enableHipsControl;
    public float PivotHipsTargetAngle => pivotHipsTargetAngle;
    public float SteppingHipsTargetAngle => steppingHipsTargetAngle;
    public PidSettings? HipsPid => hipsPid;
    public bool EnableKneeControl => enableKneeControl;
    public float PivotKneeTargetAngle => pivotKneeTargetAngle;
    public float SteppingKneeTargetAngle => steppingKneeTargetAngle;
    public PidSettings? KneePid => kneePid;
}
