/// <summary>PID controller for a 3D vector; the integral is trapezoidal and enters the output one step late.</summary>
public sealed class PidController3
{
    readonly PidSettings s = new();
    Vector3 prevError;
    Vector3 errorSum;

    public PidController3(PidSettings settings)
    {
        SetSettings(settings);
    }

    /// <summary>Copies the gains; the error state is kept.</summary>
    public void SetSettings(PidSettings settings) => s.CopyFrom(settings);

    public Vector3 Update(Vector3 now, Vector3 target, float deltaTime)
    {
        Vector3 e = target - now;
        Vector3 output = s.Kp * e + s.Ki * errorSum;
        errorSum += (e + prevError) * 0.5f * deltaTime;
        // False for 0, negatives and NaN alike: no derivative without a time step.
        if (deltaTime > 0f) output += (e - prevError) * s.Kd / deltaTime;
        prevError = e;
        return output;
    }

    public void ResetError()
    {
        prevError = Vector3.Zero;
        errorSum = Vector3.Zero;
    }
}
