namespace Bumpfall.Services;

/// <summary>The platform vibration service: a desktop has no vibrator, so every call does nothing.</summary>
public static class DesktopVibration
{
    public static bool HasVibrator => false;

    public static void Vibrate(long milliseconds)
    {
    }

    public static void VibrateDefault()
    {
    }
}
