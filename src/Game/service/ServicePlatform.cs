namespace Ortelo.HyperCasual;

/// <summary>
/// The platform facts the service reads at start (screen, dots per inch, refresh rate, app paths)
/// and the screen resolution it sets. The host fills them from the window and the monitor.
/// </summary>
public static class ServicePlatform
{
    public static int ScreenWidth { get; set; } = 540;
    public static int ScreenHeight { get; set; } = 960;
    /// <summary>Dots per inch of the monitor; 96 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;
    public static uint RefreshRateNumerator { get; set; } = 60;
    public static uint RefreshRateDenominator { get; set; } = 1;
    public static string DataPath { get; set; } = AppContext.BaseDirectory;
    public static string StreamingAssetsPath { get; set; } = Resources.Root;
    public static string AppVersion { get; set; } = typeof(ServicePlatform).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public static string SystemLanguage { get; set; } = System.Globalization.CultureInfo.CurrentUICulture.Name;

    /// <summary>The rendering resolution last set; the renderer draws the 3D scene at this size.</summary>
    public static (int Width, int Height, bool FullScreen) RenderResolution { get; private set; }

    /// <summary>Called when the rendering resolution changes (the renderer resizes its target).</summary>
    public static Action<int, int>? ResolutionChanged { get; set; }

    public static double RefreshRate => RefreshRateDenominator == 0 ? 60.0 : (double)RefreshRateNumerator / RefreshRateDenominator;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        RenderResolution = (width, height, fullScreen);
        ResolutionChanged?.Invoke(width, height);
    }

    public static void Reset()
    {
        ScreenWidth = 540;
        ScreenHeight = 960;
        Dpi = 96f;
        RefreshRateNumerator = 60;
        RefreshRateDenominator = 1;
        RenderResolution = default;
        ResolutionChanged = null;
    }
}
