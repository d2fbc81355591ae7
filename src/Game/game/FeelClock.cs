/// <summary>
/// The game-time multiplier of hit-stops and slow motion, counted in real (unscaled) seconds. Each
/// frame's <see cref="Advance"/> takes the real time of the frame that just ran and gives the
/// multiplier for the next; a stop asked for during a frame starts with the next one.
/// </summary>
public sealed class FeelClock
{
    float stopLeft;
    float stopScale;
    float slowLeft;
    float slowScale = 1f;
    bool stopApplied;
    bool slowApplied;

    /// <summary>The multiplier last handed out.</summary>
    public float Multiplier { get; private set; } = 1f;

    /// <summary>True while a stop or slow motion is pending or running.</summary>
    public bool Active => stopLeft > 0f || slowLeft > 0f;

    /// <summary>Stops time (down to <paramref name="scale"/>) for <paramref name="seconds"/>; a longer running stop wins.</summary>
    public void HitStop(float seconds, float scale)
    {
        if (!(seconds > stopLeft)) return;
        stopLeft = seconds;
        stopScale = MathF.Max(0f, scale);
        stopApplied = false;
    }

    public void SlowMotion(float scale, float seconds)
    {
        slowLeft = MathF.Max(0f, seconds);
        slowScale = MathF.Max(0f, scale);
        slowApplied = false;
    }

    public void Reset()
    {
        stopLeft = slowLeft = 0f;
        stopApplied = slowApplied = false;
        Multiplier = 1f;
    }

    /// <summary>Counts <paramref name="unscaledDeltaTime"/> against what was applied and returns the next multiplier.</summary>
    public float Advance(float unscaledDeltaTime)
    {
        float dt = MathF.Max(0f, unscaledDeltaTime);
        // A remainder below a microsecond is rounding, not another frame of effect.
        if (stopApplied) stopLeft = stopLeft - dt > 1e-6f ? stopLeft - dt : 0f;
        if (slowApplied) slowLeft = slowLeft - dt > 1e-6f ? slowLeft - dt : 0f;
        stopApplied = stopLeft > 0f;
        // Slow motion waits while a stop holds time.
        slowApplied = !stopApplied && slowLeft > 0f;
        Multiplier = stopApplied ? stopScale : slowApplied ? slowScale : 1f;
        return Multiplier;
    }
}
