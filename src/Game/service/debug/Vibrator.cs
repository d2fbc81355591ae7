/*
 * Requests vibration pulses through one shared instance, created on first use. The weak, strong
 * and default calls meet in Fire, which drops a request that follows the last accepted one too
 * closely, records the time and calls the platform. A platform exception is logged and handed to
 * OnError instead of the caller.
 */
using Bumpfall.Services;

namespace Ortelo.HyperCasual;

/// <summary>Weak and strong pulses through the platform, at most one per 0.125 s.</summary>
public sealed class Vibrator
{
#pragma warning disable IDE1006 // the framework keeps its own name for this constant
    const double minInterval = 0.125;
#pragma warning restore IDE1006

    static Vibrator? instance;

    public static Vibrator Instance => instance ??= new Vibrator();

    public bool Enabled { get; }
    public int AndroidWeakDuration { get; set; } = 16;
    public int AndroidStrongDuration { get; set; } = 125;
    public bool IosOldVibratorReplacementEnabled { get; set; }
    public bool IosHasOldVibrator { get; set; }
    public Action<Exception>? OnError { get; set; }

    /// <summary>
    /// Starts at the minimum date so that the first request passes the interval check.
    /// </summary>
    DateTime lastFireTime = DateTime.MinValue;

    /// <summary>Wall clock; replaceable so the interval can be checked without waiting.</summary>
    internal Func<DateTime> Clock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The platform's pulse; the desktop adapter does nothing.</summary>
    internal Action<long> Platform { get; set; } = DesktopVibration.Vibrate;

    internal Vibrator()
    {
        Enabled = DesktopVibration.HasVibrator;
    }

    public bool CheckInterval() => (Clock() - lastFireTime).TotalSeconds >= minInterval;

    public void VibrateWeak() => Fire(AndroidWeakDuration);

    public void VibrateStrong() => Fire(AndroidStrongDuration);

    public void VibrateDefault() => Fire(-1);

    void Fire(long milliseconds)
    {
        if (!CheckInterval()) return;
        // Recorded before the pulse, so a failed pulse uses up the interval too. After a weak
        // pulse at 0 s, a strong one at 0.1 s is dropped, not queued.
        lastFireTime = Clock();
        try
        {
            // A negative duration bypasses the replaceable Platform delegate.
            if (milliseconds < 0) DesktopVibration.VibrateDefault();
            else Platform(milliseconds);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            OnError?.Invoke(e);
        }
    }
}
