/// <summary>PID controller for a scalar; the integral is trapezoidal and enters the output one step late.</summary>
public sealed class PidController1
{
    readonly PidSettings s = new();
    float prevError;
    float errorSum;

    public PidController1(PidSettings settings)
    {
        SetSettings(settings);
    }

    /// <summary>Copies the gains; the error state is kept.</summary>
    public void SetSettings(PidSettings settings) => s.CopyFrom(settings);

    public float Update(float now, float target, float deltaTime)
    {
        float e = target - now;
        float output = s.Kp * e + s.Ki * errorSum;
        errorSum += (e + prevError) * 0.5f * deltaTime;
        // False for 0, negatives and NaN alike: no derivative without a time step.
        if (deltaTime > 0f) output += (e - prevError) * s.Kd / deltaTime;
        prevError = e;
        return output;
    }

    public void ResetError()
    {
        prevError = 0f;
        errorSum = 0f;
    }
}
