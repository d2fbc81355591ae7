namespace Bumpfall.Engine;

/// <summary>
/// One frame, in order: the due physics steps, input, frame updates, frame routines, after-frame
/// calls, rendering, and the end-of-frame destroys. Both hosts run exactly this.
/// </summary>
public static class FrameLoop
{
    static double fixedAccumulator;

    /// <summary>Input phase (the event system); set by the host.</summary>
    public static Action? Input { get; set; }

    /// <summary>Drawing phase; the headless host leaves it empty.</summary>
    public static Action? Render { get; set; }

    /// <summary>Called after each physics step's component calls (engine services).</summary>
    internal static Action? AfterFixedStep { get; set; }

    /// <summary>Replaces the host's frame time (a replay plays the recorded frames); null uses the host's.</summary>
    public static Func<float, float>? FrameTimeOverride { get; set; }

    /// <summary>Scaled time not yet spent on a physics step; a replay starts from the recorded value.</summary>
    public static double FixedAccumulator
    {
        get => fixedAccumulator;
        set => fixedAccumulator = value;
    }

    /// <summary>True while the physics-step calls run; <see cref="Time.DeltaTime"/> then reads the fixed step.</summary>
    internal static bool InFixedStep { get; private set; }

    /// <summary>Stopwatch ticks spent in whole physics steps (starts, fixed updates, after-step calls); for benchmarks.</summary>
    public static long FixedStepTicks { get; private set; }

    /// <summary>Physics steps run since the last reset; for benchmarks.</summary>
    public static int FixedStepCount { get; private set; }

    /// <summary>Runs one frame that took <paramref name="unscaledDeltaTime"/> seconds of real time.</summary>
    public static void RunFrame(float unscaledDeltaTime)
    {
        if (FrameTimeOverride is { } frameTime) unscaledDeltaTime = frameTime(unscaledDeltaTime);
        unscaledDeltaTime = MathF.Max(0f, unscaledDeltaTime);
        float capped = MathF.Min(unscaledDeltaTime, Time.MaximumDeltaTime);
        float scaled = capped * Time.TimeScale;
        Time.UnscaledDeltaTime = unscaledDeltaTime;
        Time.DeltaTime = scaled;
        Time.ScaledClock += scaled;
        Time.RealtimeClock += unscaledDeltaTime;
        Time.TimeSinceStart = (float)Time.ScaledClock;
        Time.RealtimeSinceStart = (float)Time.RealtimeClock;

        Log.DeliverPending();
        RunStarts();
        RunFixedSteps(scaled);
        Time.DeltaTime = scaled;

        Input?.Invoke();

        RunStarts();
        int n = Scene.updates.Snapshot(out var updates);
        for (int i = 0; i < n; i++)
        {
            if (Live(updates[i])) Call(updates[i]);
        }

        Routines.ResumeAll();

        n = Scene.lateUpdates.Snapshot(out var lates);
        for (int i = 0; i < n; i++)
        {
            if (Live(lates[i])) CallLate(lates[i]);
        }

        Render?.Invoke();
        Scene.FlushDestroys();
        Time.FrameCount++;
    }

    static void RunFixedSteps(float scaled)
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0f) return;
        // Never more than the maximum frame time of catch-up in one frame.
        fixedAccumulator = Math.Min(fixedAccumulator + scaled, Math.Max(Time.MaximumDeltaTime, step));
        InFixedStep = true;
        try
        {
            while (fixedAccumulator >= step - 1e-7)
            {
                fixedAccumulator -= step;
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                Time.DeltaTime = step;
                RunStarts();
                int n = Scene.fixedUpdates.Snapshot(out var fixeds);
                for (int i = 0; i < n; i++)
                {
                    if (Live(fixeds[i])) CallFixed(fixeds[i]);
                }
                AfterFixedStep?.Invoke();
                FixedStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
                FixedStepCount++;
            }
        }
        finally
        {
            InFixedStep = false;
        }
    }

    static void RunStarts()
    {
        while (Scene.starts.Count > 0)
        {
            int n = Scene.starts.Snapshot(out var starts);
            Scene.starts.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = (Component)starts[i];
                starts[i] = null!;
                if (c.started || !c.live) continue;
                c.started = true;
                try
                {
                    ((IStart)c).Start();
                }
                catch (Exception e)
                {
                    Log.Exception(e, Scene.Where(c));
                }
            }
        }
    }

    static bool Live(object c) => ((Component)c).live;

    static void Call(IUpdate u)
    {
        try { u.Update(); }
        catch (Exception e) { Log.Exception(e, Scene.Where(u as Component)); }
    }

    static void CallFixed(IFixedUpdate f)
    {
        try { f.FixedUpdate(); }
        catch (Exception e) { Log.Exception(e, Scene.Where(f as Component)); }
    }

    static void CallLate(ILateUpdate l)
    {
        try { l.LateUpdate(); }
        catch (Exception e) { Log.Exception(e, Scene.Where(l as Component)); }
    }

    /// <summary>Empties the scene and resets time, for a host or test starting afresh.</summary>
    public static void Reset()
    {
        Log.BindMainThread();
        Notices.Reset();
        Scene.Clear();
        Time.Reset();
        fixedAccumulator = 0;
        FixedStepTicks = 0;
        FixedStepCount = 0;
        Input = null;
        Render = null;
        AfterFixedStep = null;
        FrameTimeOverride = null;
    }
}
