/// <summary>PID controller for a 2D vector; the integral is trapezoidal and enters the output one step late.</summary>
public sealed class PidController2
{
    readonly PidSettings s = new();
    Vector2 prevError;
    Vector2 errorSum;

    public PidController2(PidSettings settings)
    {
        SetSettings(settings);
    }

    /// <summary>Copies the gains; the error state is kept.</summary>
    public void SetSettings(PidSettings settings) => s.CopyFrom(settings);

    public Vector2 Update(Vector2 now, Vector2 target, float deltaTime)
    {
        Vector2 e = target - now;
        Vector2 output = s.Kp * e + s.Ki * errorSum;
        errorSum += (e + prevError) * 0.5f * deltaTime;
        // False for 0, negatives and NaN alike: no derivative without a time step.
        if (deltaTime > 0f) output += (e - prevError) * s.Kd / deltaTime;
        prevError = e;
        return output;
    }

    public void ResetError()
    {
        prevError = Vector2.Zero;
        errorSum = Vector2.Zero;
    }
}
