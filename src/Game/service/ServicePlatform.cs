namespace Ortelo.HyperCasual;

/// <summary>
/// The platform facts the service reads at start (screen, dots per inch, refresh rate, app paths)
/// and the resolution it sets. They come from the engine's <see cref="Platform"/>, which the host
/// fills from the window and the monitor; a test may pin any of them to play another device.
/// </summary>
public static class ServicePlatform
{
    static int? screenWidth, screenHeight;
    static float? dpi;
    static double? refreshRate;
    static string? systemLanguage;

    public static int ScreenWidth { get => screenWidth ?? Platform.ScreenWidth; set => screenWidth = value; }
    public static int ScreenHeight { get => screenHeight ?? Platform.ScreenHeight; set => screenHeight = value; }
    /// <summary>Dots per inch of the monitor; 96 when unknown.</summary>
    public static float Dpi { get => dpi ?? Platform.Dpi; set => dpi = value; }
    public static double RefreshRate
    {
        get
        {
            double r = refreshRate ?? Platform.RefreshRate.Value;
            return r > 0 ? r : 60.0;
        }
        set => refreshRate = value;
    }
    public static string DataPath => Platform.DataPath;
    public static string StreamingAssetsPath => Platform.StreamingAssetsPath;
    public static string AppVersion => Platform.AppVersion;
    public static string SystemLanguage { get => systemLanguage ?? Platform.SystemLanguage; set => systemLanguage = value; }

    /// <summary>The rendering resolution last set; the renderer draws the 3D scene at this size.</summary>
    public static (int Width, int Height, bool FullScreen) RenderResolution { get; private set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        RenderResolution = (width, height, fullScreen);
        Platform.SetResolution(width, height, fullScreen);
    }

    /// <summary>Drops every pinned fact.</summary>
    public static void Reset()
    {
        screenWidth = screenHeight = null;
        dpi = null;
        refreshRate = null;
        systemLanguage = null;
        RenderResolution = default;
    }
}
