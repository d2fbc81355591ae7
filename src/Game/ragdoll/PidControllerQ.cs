/// <summary>
/// PID controller for rotations, working on rotation logarithms. The output is a world-space
/// rotation vector (axis × angle in degrees).
/// </summary>
public sealed class PidControllerQ
{
    readonly PidSettings s = new();
    LogQuaternion prevError;
    LogQuaternion errorSum;

    public PidControllerQ(PidSettings settings)
    {
        SetSettings(settings);
    }

    /// <summary>Copies the gains; the error state is kept.</summary>
    public void SetSettings(PidSettings settings) => s.CopyFrom(settings);

    public Vector3 Update(Quaternion now, Quaternion target, float deltaTime)
    {
        // The world-frame rotation that carries now onto target (the conjugate inverts a unit rotation; the log normalises).
        var e = new LogQuaternion(target * Quaternion.Conjugate(now));
        LogQuaternion output = s.Kp * e + s.Ki * errorSum;
        errorSum += (e + prevError) * 0.5f * deltaTime;
        if (deltaTime > 0f) output += (e - prevError) * s.Kd / deltaTime;
        prevError = e;
        // Axis × angle in degrees, as ToAngleAxis gives them (twice the length), without its root and division.
        Vector3 v = output.Inner;
        return v.LengthSquared() > 1e-10f ? v * (2f * 57.29578f) : Vector3.Zero;
    }

    public void ResetError()
    {
        prevError = new LogQuaternion(Quaternion.Identity);
        errorSum = new LogQuaternion(Quaternion.Identity);
    }
}
