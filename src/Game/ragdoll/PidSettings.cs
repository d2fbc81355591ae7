/// <summary>PID gains, set in the fighter templates; a new record holds zeros.</summary>
[Serializable]
public sealed class PidSettings
{
    [SerializeField] float kp;
    [SerializeField] float ki;
    [SerializeField] float kd;

    public PidSettings()
    {
    }

    public PidSettings(float kp, float ki, float kd)
    {
        this.kp = kp;
        this.ki = ki;
        this.kd = kd;
    }

    public float Kp => kp;

    public float Ki => ki;

    public float Kd => kd;

    /// <summary>Copies the three gains, so a controller never shares the caller's record.</summary>
    internal void CopyFrom(PidSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        kp = other.kp;
        ki = other.ki;
        kd = other.kd;
    }

    public override string ToString() => $"(kp {kp}, ki {ki}, kd {kd})";
}
