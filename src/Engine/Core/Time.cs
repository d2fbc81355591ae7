namespace Bumpfall.Engine;

/// <summary>Frame timing. The frame loop writes it; everything else reads it.</summary>
public static class Time
{
    /// <summary>Scaled duration of the current frame in seconds, at most <see cref="MaximumDeltaTime"/> × time scale.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Unscaled duration of the current frame in seconds.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in seconds (default 1/50; the game sets its own).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplier of game time; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Longest frame time the loop accepts, in seconds (default 1/3).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static int FrameCount { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart { get; internal set; }

    /// <summary>Unscaled seconds since start.</summary>
    public static float RealtimeSinceStart { get; internal set; }

    /// <summary>Frames per second the desktop host aims for; 0 or less means unlimited.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    static float timeScale = 1f;

    /// <summary>Scaled seconds since start in double precision, the clock of routine waits.</summary>
    internal static double ScaledClock { get; set; }

    internal static double RealtimeClock { get; set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.02f;
        timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        TimeSinceStart = RealtimeSinceStart = 0f;
        ScaledClock = RealtimeClock = 0;
        TargetFrameRate = 60;
    }
}
