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
        // The world-frame rotation that carries now onto target.
        var e = new LogQuaternion(target * Quaternion.Inverse(now));
        LogQuaternion output = s.Kp * e + s.Ki * errorSum;
        errorSum += (e + prevError) * 0.5f * deltaTime;
        if (deltaTime > 0f) output += (e - prevError) * s.Kd / deltaTime;
        prevError = e;
        output.ToAngleAxis(out float angle, out Vector3 axis);
        return axis * angle;
    }

    public void ResetError()
    {
        prevError = new LogQuaternion(Quaternion.Identity);
        errorSum = new LogQuaternion(Quaternion.Identity);
    }
}
