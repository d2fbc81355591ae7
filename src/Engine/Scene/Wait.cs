namespace Bumpfall.Engine;

/// <summary>Waits for frame routines.</summary>
public static class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of scaled game time, counted from the yield.</summary>
    public static IWait Seconds(float seconds) => new SecondsWait(seconds, realtime: false);

    /// <summary>Waits <paramref name="seconds"/> of unscaled time.</summary>
    public static IWait Realtime(float seconds) => new SecondsWait(seconds, realtime: true);

    sealed class SecondsWait(float seconds, bool realtime) : IWait
    {
        readonly double end = (realtime ? Time.RealtimeClock : Time.ScaledClock) + seconds;

        public bool KeepWaiting => (realtime ? Time.RealtimeClock : Time.ScaledClock) < end;
    }
}
