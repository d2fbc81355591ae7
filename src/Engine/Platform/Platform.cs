using System.Globalization;
using System.Reflection;

namespace Bumpfall.Engine;

/// <summary>
/// Facts about the machine and the window. Hosts keep the screen and display values current;
/// without a window they read as a 540 × 960 portrait screen at 96 dpi and 60 Hz.
/// </summary>
public static class Platform
{
    /// <summary>Window width in pixels.</summary>
    public static int ScreenWidth { get; internal set; } = 540;

    /// <summary>Window height in pixels.</summary>
    public static int ScreenHeight { get; internal set; } = 960;

    /// <summary>Monitor pixels over millimetres × 25.4; 96 when the monitor does not say.</summary>
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>Refresh rate of the display the window is on (default 60/1).</summary>
    public static RefreshRate RefreshRate { get; internal set; } = new(60, 1);

    public static bool FullScreen { get; internal set; }

    /// <summary>Whether a real window shows the game (the desktop host); false headless.</summary>
    public static bool HasWindow { get; internal set; }

    /// <summary>Whether the window has the keyboard focus; always true without a window.</summary>
    public static bool Focused { get; internal set; } = true;

    /// <summary>Whether the window is minimised; never without a window.</summary>
    public static bool Minimized { get; internal set; }

    /// <summary>Set by <see cref="Quit"/>; the desktop host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>
    /// Whether the running scene shows its own pause menu; then the desktop host leaves Esc and
    /// focus loss to it instead of freezing the frame loop itself.
    /// </summary>
    public static bool SceneHandlesPause { get; set; }

    /// <summary>A window size or full-screen change the desktop host applies before the next frame; null when none is pending.</summary>
    internal static WindowRequest? PendingWindowRequest { get; private set; }

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Asks for a window client size and full-screen state (ignored without a window).</summary>
    public static void RequestWindow(int width, int height, bool fullScreen)
        => PendingWindowRequest = new WindowRequest(Math.Max(180, width), Math.Max(320, height), fullScreen);

    internal static WindowRequest? TakeWindowRequest()
    {
        var r = PendingWindowRequest;
        PendingWindowRequest = null;
        return r;
    }

    /// <summary>Folder for saves and logs (set by the executable from --data-dir or <see cref="DefaultDataPath"/>).</summary>
    public static string DataPath { get; set; } = "";

    /// <summary>
    /// A path as the log shows it: relative to the data folder when inside it, else with the
    /// user's home folder as ~ (logs are passed round, and the home names the account).
    /// </summary>
    public static string PathForLog(string path)
    {
        string data = DataPath.Length > 0 ? Path.TrimEndingDirectorySeparator(DataPath) : "";
        if (data.Length > 1 && (path == data || path.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
        {
            string relative = Path.GetRelativePath(data, path);
            return relative == "." ? "(data folder)" : "(data folder)/" + relative;
        }
        return HomeAsTilde(path);
    }

    /// <summary>A message (an exception's, say) with the data folder and the home folder written as in <see cref="PathForLog"/>.</summary>
    public static string TextForLog(string text)
    {
        string data = DataPath.Length > 0 ? Path.TrimEndingDirectorySeparator(DataPath) : "";
        if (data.Length > 1) text = text.Replace(data, "(data folder)", StringComparison.Ordinal);
        string home = Path.TrimEndingDirectorySeparator(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return home.Length > 1 ? text.Replace(home + Path.DirectorySeparatorChar, "~" + Path.DirectorySeparatorChar, StringComparison.Ordinal) : text;
    }

    /// <summary>The path with the user's home folder written as ~.</summary>
    public static string HomeAsTilde(string path)
    {
        string home = Path.TrimEndingDirectorySeparator(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (home.Length < 2) return path;
        if (path == home) return "~";
        return path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    /// <summary>Read-only files shipped beside the content: content/StreamingAssets.</summary>
    public static string StreamingAssetsPath => Path.Combine(Resources.Root, "StreamingAssets");

    /// <summary>The version of the executable (its informational version, else its assembly version).</summary>
    public static string AppVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(Platform).Assembly;
            string? info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                int plus = info.IndexOf('+');
                return plus > 0 ? info[..plus] : info;
            }
            return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }

    /// <summary>The user's interface language in English ("English", "Japanese", ...).</summary>
    public static string SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>
    /// A culture's language by its English name; Chinese is told apart as "ChineseSimplified" or
    /// "ChineseTraditional", since the two read differently.
    /// </summary>
    public static string LanguageOf(CultureInfo culture)
    {
        var c = culture;
        if (c.Equals(CultureInfo.InvariantCulture)) return "English";
        bool traditional = false;
        while (!c.Parent.Equals(CultureInfo.InvariantCulture))
        {
            traditional |= c.Name.Equals("zh-Hant", StringComparison.OrdinalIgnoreCase);
            c = c.Parent;
        }
        if (c.Name.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // zh-TW, zh-HK and zh-MO have zh-Hant as their parent; a bare "zh" reads simplified.
            traditional |= culture.Name is "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT";
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return c.EnglishName;
    }

    /// <summary>
    /// Fraction of the window's pixels the 3D pass renders (0–1], from <see cref="SetResolution"/>;
    /// the picture is scaled to the window.
    /// </summary>
    internal static float ResolutionScale { get; private set; } = 1f;

    /// <summary>
    /// Asks for a rendering resolution. On the desktop the window keeps its size: the 3D pass renders
    /// at this fraction of it (at most the window) and is scaled up. Full screen is left to the user (F11).
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        float sx = (float)width / Math.Max(1, ScreenWidth);
        float sy = (float)height / Math.Max(1, ScreenHeight);
        ResolutionScale = Math.Clamp(Math.Max(sx, sy), 0.05f, 1f);
    }

    internal static void SetScreen(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Dots per inch from a monitor's pixel and millimetre sizes; 96 when unknown.</summary>
    internal static float ComputeDpi(int pixels, int millimetres)
        => pixels > 0 && millimetres > 0 ? pixels * 25.4f / millimetres : 96f;

    /// <summary>Back to the windowless defaults (tests and hosts starting afresh).</summary>
    internal static void Reset()
    {
        ScreenWidth = 540;
        ScreenHeight = 960;
        Dpi = 96f;
        RefreshRate = new(60, 1);
        FullScreen = false;
        HasWindow = false;
        Focused = true;
        Minimized = false;
        QuitRequested = false;
        SceneHandlesPause = false;
        PendingWindowRequest = null;
        ResolutionScale = 1f;
    }

    /// <summary>
    /// The user's own data folder for the game: local application data + <c>bumpfall</c>, which need not
    /// exist yet (<c>~/.local/share/bumpfall</c> on Linux). Null when the user has no home folder; a
    /// shared folder such as /tmp is never used, since any local user could plant files there.
    /// </summary>
    public static string? DefaultDataPath()
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
            local = Path.Combine(home, ".local", "share");
        }
        return Path.IsPathRooted(local) ? Path.Combine(local, "bumpfall") : null;
    }
}
