using System.Diagnostics;
using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// The real window: runs the frame loop at the display's refresh rate with clock frame times and
/// draws through <see cref="RaylibRenderer"/> and the UI. F11 toggles full screen, F9 saves a screenshot. A scene with its
/// own pause menu gets Esc and focus loss; for any other, Esc freezes the loop (Esc again quits, a
/// click resumes). The window's size, place and full-screen state are kept in the settings store
/// and come back at the next start.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    const string PausedText = "Paused — Esc to quit, click to resume";
    const string WindowKey = "window";

    readonly DesktopHostOptions options;
    readonly Stopwatch clock = new();
    RaylibRenderer? renderer;
    IAudioBackend? audio;
    bool paused;
    bool quit;
    bool disposed;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        this.options = options ?? new DesktopHostOptions();
    }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Whether the screenshot asked for was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Opens the window and installs the renderer, audio and input sources. Call once, before building the scene.</summary>
    public void Open()
    {
        // Raylib crashes inside InitWindow when it finds no display, so look before asking it.
        if (MissingDisplay() is string why) throw new InvalidOperationException(why);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(options.Uncapped ? RL.ConfigFlags.ResizableWindow : RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        var saved = options.RememberWindow ? WindowPlacement.Read(SettingsStore.Current, WindowKey) : null;
        RL.Raylib.InitWindow(saved?.Width ?? options.Width, saved?.Height ?? options.Height, options.Title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetWindowMinSize(180, 320);
        if (saved is WindowPlacement place)
        {
            if (place.X is int x && place.Y is int y) RL.Raylib.SetWindowPosition(x, y);
            if (place.FullScreen) ToggleFullScreen();
        }
        Platform.HasWindow = true;
        ReadDisplay();
        // A picture before anything slow: the renderer, the audio device (which can take a while to
        // answer, or not be there) and the scene's templates all come after it.
        DrawLoadingFrame();
        Time.TargetFrameRate = (int)Math.Round(Platform.RefreshRate.Value);
        ApplyTargetFrameRate();
        renderer = new RaylibRenderer();
        audio = new RaylibAudioBackend();
        AudioSystem.SetBackend(audio);
        EventSystem.Source = new RaylibPointerSource();
        Keyboard.Source = new RaylibKeySource();
        Gamepad.Source = new RaylibGamepadSource();
        FrameLoop.Input = EventSystem.Process;
        FrameLoop.Render = Draw;
        Log.Info($"Window {Platform.ScreenWidth}x{Platform.ScreenHeight}, {Platform.Dpi:0} dpi, {Platform.RefreshRate}, GL renderer ready, audio: {AudioSystem.Backend.Name}.");
    }

    /// <summary>Text of the frame shown while the renderer, sound and scene load.</summary>
    public const string LoadingText = "Loading";

    /// <summary>
    /// Presents one frame with the loading text on the game's dark background. It is not one of the
    /// frames counted by <see cref="FramesRun"/>, so frame counts and screenshot frames mean what they did.
    /// </summary>
    void DrawLoadingFrame()
    {
        int w = Platform.ScreenWidth;
        int h = Platform.ScreenHeight;
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(20, 20, 28, 255));
        var font = RL.Raylib.GetFontDefault();
        int size = Math.Max(14, w / 24);
        var measure = RL.Raylib.MeasureTextEx(font, LoadingText, size, size / 10f);
        RL.Raylib.DrawTextEx(font, LoadingText, new System.Numerics.Vector2((w - measure.X) / 2f, (h - measure.Y) / 2f), size, size / 10f, new RL.Color(200, 204, 220, 255));
        RL.Raylib.EndDrawing();
        NoteFirstFrame();
    }

    /// <summary>Why no window can be opened here, or null when a display looks reachable.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "There is no display to open a window on (DISPLAY is not set); run with --headless, or under a display server."
                : "The window needs X11 (or XWayland), but only WAYLAND_DISPLAY is set; run with --headless, or start XWayland.";
        }
        // A local display ":N" is a socket; a missing one would crash the window open too.
        if (x.StartsWith(':'))
        {
            string number = x[1..].Split('.')[0];
            if (number.Length > 0 && !File.Exists("/tmp/.X11-unix/X" + number))
                return $"The display {x} is not running (no /tmp/.X11-unix/X{number}); run with --headless, or under a display server.";
        }
        return null;
    }

    /// <summary>Runs frames until the window closes, the user quits, or the frame count is reached.</summary>
    public void Run()
    {
        if (renderer == null) Open();
        clock.Restart();
        double last = clock.Elapsed.TotalSeconds;
        while (!quit && !Platform.QuitRequested && !RL.Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = Math.Clamp((float)(now - last), 0f, options.MaxFrameTime);
            last = now;
            HandleKeys();
            ApplyWindowRequest();
            ReadDisplay();
            ApplyTargetFrameRate();

            RL.Raylib.BeginDrawing();
            if (paused)
            {
                Draw();
                DrawPauseOverlay();
                AudioSystem.Update(0f);
            }
            else if (Notices.Fatal != null)
            {
                // The scene stopped; keep the window up with the message until the player closes it.
                RL.Raylib.ClearBackground(new RL.Color(20, 20, 28, 255));
                FramesRun++;
            }
            else
            {
                FrameLoop.RunFrame(dt);
                AudioSystem.Update(dt);
                FramesRun++;
            }
            DrawNotices();
            bool lastFrame = options.Frames > 0 && FramesRun >= options.Frames;
            if (!paused) CaptureIfDue(lastFrame);
            CaptureOnKey();
            RL.Raylib.EndDrawing();
            NoteFirstGameFrame();
            if (FramesRun == TimedFrom && timedFrom == 0) timedFrom = clock.ElapsedTicks;
            if (lastFrame)
            {
                NoteFrameTime(clock.ElapsedTicks);
                break;
            }
        }
    }

    bool gameFrameShown;

    // A run of a set number of frames reports its steady frame time, from this frame on: the frames
    // before it load the level and compile shaders.
    const int TimedFrom = 30;
    long timedFrom;

    /// <summary>Start of the log line with the average frame time of a run of a set number of frames.</summary>
    public const string FrameTimeLine = "Frame time:";

    void NoteFrameTime(long now)
    {
        int frames = FramesRun - TimedFrom;
        if (timedFrom == 0 || frames <= 0) return;
        double ms = (now - timedFrom) * 1000.0 / Stopwatch.Frequency / frames;
        Log.Info(FormattableString.Invariant($"{FrameTimeLine} {ms:F3} ms a frame over the last {frames} frames."));
    }

    /// <summary>Logs how long the launch took to put a picture in the window (the start-up benchmark waits for this line).</summary>
    static void NoteFirstFrame() => Log.Info(FormattableString.Invariant($"{FirstFrameLine} {MsSinceLaunch():F0} ms after launch."));

    /// <summary>Logs once when the first frame of the scene itself is on screen.</summary>
    void NoteFirstGameFrame()
    {
        if (gameFrameShown || FramesRun == 0) return;
        gameFrameShown = true;
        Log.Info(FormattableString.Invariant($"{FirstGameFrameLine} {MsSinceLaunch():F0} ms after launch."));
    }

    static double MsSinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Start of the log line written when the first frame (the loading frame) has been presented.</summary>
    public const string FirstFrameLine = "First frame shown";

    /// <summary>Start of the log line written when the scene's first frame has been presented.</summary>
    public const string FirstGameFrameLine = "First game frame shown";

    void CaptureIfDue(bool lastFrame)
    {
        var path = options.ScreenshotPath;
        if (path == null) return;
        var frames = options.ScreenshotFrames;
        if (frames.Count == 0)
        {
            if (lastFrame) Capture(path);
            return;
        }
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i] != FramesRun) continue;
            Capture(frames.Count == 1 ? path : NumberedPath(path, FramesRun));
        }
    }

    /// <summary>"shot.png" at frame 60 becomes "shot-60.png".</summary>
    internal static string NumberedPath(string path, int frame)
    {
        string ext = Path.GetExtension(path);
        return path[..^ext.Length] + "-" + frame + ext;
    }

    void Draw()
    {
        renderer!.Render(Platform.ScreenWidth, Platform.ScreenHeight);
        UiSystem.Draw(Platform.ScreenWidth, Platform.ScreenHeight);
    }

    void HandleKeys()
    {
        if (Platform.SceneHandlesPause) paused = false;
        else if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Escape))
        {
            if (paused) quit = true;
            else paused = true;
        }
        else if (paused && RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left))
        {
            paused = false;
        }
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) ToggleFullScreen();
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F9)) captureKey = true;
    }

    bool captureKey;
    int keyShots;

    /// <summary>F9 keeps the picture of the frame in the data folder's screenshots folder.</summary>
    void CaptureOnKey()
    {
        if (!captureKey) return;
        captureKey = false;
        keyShots++;
        Capture(Path.Combine(Platform.DataPath, "screenshots", $"bumpfall-{DateTime.Now:yyyyMMdd-HHmmss}-{keyShots}.png"));
    }

    void ApplyWindowRequest()
    {
        if (Platform.TakeWindowRequest() is not WindowRequest r) return;
        if (r.FullScreen != RL.Raylib.IsWindowFullscreen())
        {
            if (!r.FullScreen) windowed = (r.Width, r.Height);
            ToggleFullScreen();
        }
        if (!r.FullScreen)
        {
            windowed = (r.Width, r.Height);
            if (RL.Raylib.GetScreenWidth() != r.Width || RL.Raylib.GetScreenHeight() != r.Height) RL.Raylib.SetWindowSize(r.Width, r.Height);
        }
    }

    (int Width, int Height)? windowed;

    void ToggleFullScreen()
    {
        int monitor = RL.Raylib.GetCurrentMonitor();
        if (!RL.Raylib.IsWindowFullscreen())
        {
            windowed = (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            RL.Raylib.SetWindowSize(RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
            RL.Raylib.ToggleFullscreen();
        }
        else
        {
            RL.Raylib.ToggleFullscreen();
            (int Width, int Height) size = windowed ?? (options.Width, options.Height);
            RL.Raylib.SetWindowSize(size.Width, size.Height);
        }
        Platform.FullScreen = RL.Raylib.IsWindowFullscreen();
        monitorReadAt = double.NaN;
    }

    static void DrawNotices()
    {
        int w = Platform.ScreenWidth;
        int h = Platform.ScreenHeight;
        var font = RL.Raylib.GetFontDefault();
        if (Notices.Fatal is string fatal)
        {
            int size = Math.Max(12, w / 30);
            var lines = Wrap(fatal, font, size, w - 2 * size);
            float y = h / 3f;
            foreach (string line in lines)
            {
                RL.Raylib.DrawTextEx(font, line, new System.Numerics.Vector2(size, y), size, size / 10f, RL.Color.RayWhite);
                y += size * 1.4f;
            }
        }
        else if (Notices.ContentProblem is string problem)
        {
            // Over the last good level, so the edit that broke it can be fixed while looking at the game.
            int size = Math.Max(12, w / 36);
            var lines = Wrap(problem, font, size, w - 3 * size);
            float lineHeight = size * 1.35f;
            int panel = (int)(lines.Count * lineHeight + size * 1.5f);
            RL.Raylib.DrawRectangle(0, 0, w, panel, new RL.Color(90, 10, 16, 225));
            float y = size * 0.75f;
            foreach (string line in lines)
            {
                RL.Raylib.DrawTextEx(font, line, new System.Numerics.Vector2(size * 1.5f, y), size, size / 10f, RL.Color.RayWhite);
                y += lineHeight;
            }
        }
        else if (Notices.Notice is string notice)
        {
            int size = Math.Max(10, w / 40);
            var measure = RL.Raylib.MeasureTextEx(font, notice, size, size / 10f);
            float x = Math.Max(4, (w - measure.X) / 2f);
            RL.Raylib.DrawRectangle((int)x - 6, 4, (int)measure.X + 12, (int)measure.Y + 8, new RL.Color(0, 0, 0, 170));
            RL.Raylib.DrawTextEx(font, notice, new System.Numerics.Vector2(x, 8), size, size / 10f, RL.Color.RayWhite);
        }
    }

    static List<string> Wrap(string text, RL.Font font, int size, float width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && RL.Raylib.MeasureTextEx(font, next, size, size / 10f).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = next;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    static void DrawPauseOverlay()
    {
        int w = Platform.ScreenWidth;
        int h = Platform.ScreenHeight;
        RL.Raylib.DrawRectangle(0, 0, w, h, new RL.Color(0, 0, 0, 150));
        int size = Math.Max(14, w / 30);
        // The game's own font (it has the dash), with a drop shadow like every text over the game.
        var font = UiFont.Current.Font;
        var measure = RL.Raylib.MeasureTextEx(font, PausedText, size, 0f);
        var at = new System.Numerics.Vector2((w - measure.X) / 2f, (h - measure.Y) / 2f);
        float drop = MathF.Max(2f, size / 12f);
        RL.Raylib.DrawTextEx(font, PausedText, at + new System.Numerics.Vector2(drop, drop), size, 0f, new RL.Color(20, 24, 48, 220));
        RL.Raylib.DrawTextEx(font, PausedText, at, size, 0f, RL.Color.RayWhite);
    }

    // When the monitor under the window was last asked about; NaN asks on the next frame.
    double monitorReadAt = double.NaN;

    // Each monitor query is a round trip to the display server: under X they took most of a
    // millisecond a frame. The window seldom changes monitor, so once a second is soon enough.
    const double MonitorReadInterval = 1.0;

    void ReadDisplay()
    {
        Platform.SetScreen(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        Platform.Focused = RL.Raylib.IsWindowFocused();
        Platform.Minimized = RL.Raylib.IsWindowMinimized();
        UiSystem.ScreenSize = new(Platform.ScreenWidth, Platform.ScreenHeight);
        double now = clock.Elapsed.TotalSeconds;
        if (now - monitorReadAt < MonitorReadInterval) return;
        monitorReadAt = now;
        int monitor = RL.Raylib.GetCurrentMonitor();
        Platform.Dpi = Platform.ComputeDpi(RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorPhysicalWidth(monitor));
        int hz = RL.Raylib.GetMonitorRefreshRate(monitor);
        Platform.RefreshRate = new RefreshRate((uint)(hz > 0 ? hz : 60), 1);
    }

    int appliedTarget = int.MinValue;

    void ApplyTargetFrameRate()
    {
        int target = options.Uncapped ? 0 : Time.TargetFrameRate;
        if (appliedTarget == target) return;
        appliedTarget = target;
        RL.Raylib.SetTargetFPS(Math.Max(0, appliedTarget));
    }

    /// <summary>Writes the window's current picture as PNG (full path kept, unlike Raylib's own screenshot call).</summary>
    internal void Capture(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Text and panels drawn over the game wait in the batch until the frame ends; the picture must hold them.
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (RL.Raylib.ExportImage(image, full))
            {
                ScreenshotWritten = true;
                Log.Info($"Screenshot written to {full}");
            }
            else
            {
                Log.Error($"Could not write the screenshot to {full}.");
            }
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    void SaveWindowPlacement()
    {
        bool full = RL.Raylib.IsWindowFullscreen();
        (int Width, int Height) size = full ? windowed ?? (options.Width, options.Height) : (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        var pos = RL.Raylib.GetWindowPosition();
        var place = new WindowPlacement(size.Width, size.Height, full ? null : (int)pos.X, full ? null : (int)pos.Y, full);
        try
        {
            place.Write(SettingsStore.Current, WindowKey);
            SettingsStore.Current.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's size and place could not be saved: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (options.RememberWindow && RL.Raylib.IsWindowReady()) SaveWindowPlacement();
        FrameLoop.Render = null;
        EventSystem.Source = null;
        Keyboard.Source = null;
        Gamepad.Source = null;
        Platform.HasWindow = false;
        AudioSystem.Shutdown();
        renderer?.Dispose();
        renderer = null;
        if (RL.Raylib.IsWindowReady()) RL.Raylib.CloseWindow();
    }
}
