using System.Diagnostics;
using RL = Raylib_cs;

namespace Bumpfall.App.Tests;

/// <summary>
/// The service test scene in a real window: the hidden code typed with synthetic clicks opens the
/// debug menu, and an interstitial covers the window until its close button is clicked. The app
/// writes a screenshot every few frames; the test waits on those, never on the clock alone.
/// </summary>
public sealed class ServiceWindowTests : IDisposable
{
    const int Width = 540, Height = 960, Step = 4, LastFrame = 6000;

    readonly string dir = AppProcess.TempDir();
    Process? xvfb;
    Task<string>? output;
    readonly Dictionary<string, string?> display = new();
    int appPid;
    int next = Step;

    void Launch()
    {
        File.WriteAllText(Path.Combine(dir, "ads.json"), """{ "loadDelay": 0.1, "closeButtonDelay": 0.5, "initializationFrames": 2 }""");
        var frames = string.Join(",", Enumerable.Range(1, LastFrame / Step).Select(i => i * Step));
        File.WriteAllText(Path.Combine(dir, "run.sh"), $$"""
            set -u
            printf '%s\n%s\n' "$DISPLAY" "${XAUTHORITY:-}" > '{{dir}}/display.tmp' && mv '{{dir}}/display.tmp' '{{dir}}/display'
            dotnet '{{AppProcess.Dll}}' --scene Scenes/ServiceTest --data-dir '{{dir}}' --test-ads '{{dir}}/ads.json' \
              --frames {{LastFrame}} --screenshot '{{dir}}/shot.png' --screenshot-frame {{frames}} &
            echo $! > '{{dir}}/pid'
            wait $!
            """);
        (xvfb, output) = AppProcess.Start("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "bash", Path.Combine(dir, "run.sh")]);
    }

    public void Dispose()
    {
        // The app runs until told otherwise; end it (and only it) by the id its script wrote.
        if (appPid > 0)
        {
            try { Process.GetProcessById(appPid).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }
        if (xvfb == null) return;
        if (!xvfb.WaitForExit(20000)) xvfb.Kill(entireProcessTree: true);
        xvfb.Dispose();
        foreach (var f in Directory.GetFiles(dir, "shot-*.png")) File.Delete(f);
    }

    [WindowFact]
    public void The_hidden_code_opens_the_debug_menu_and_an_interstitial_covers_the_window_until_closed()
    {
        Assert.True(AppProcess.FindOnPath("xdotool") != null, "xdotool is not installed; the CI script installs it.");
        Launch();
        var backdrop = NextShot();
        Assert.True(backdrop.Width == Width && backdrop.Height == Height, $"the window is {backdrop.Width}x{backdrop.Height}");
        var backdropFill = Patch(backdrop, 40, 480);

        // 7 9 1 3 on the 3 × 3 grid, each tap outside the menu's panel so that no menu control is hit.
        foreach (var (x, y) in new[] { (15, 160), (525, 160), (15, 800), (525, 800) }) Tap(x, y);
        XDo("mousemove", "--window", Window(), "5", "5");
        var menu = Keep(WaitForShot(s => Near(Patch(s, 40, 480), 0x1C, 0x22, 0x30), "the debug menu's panel"), "menu.png");
        AssertColour(menu, 40, 480, 0x1C, 0x22, 0x30, "panel");
        AssertColour(menu, 60, 580, 0x3D, 0x7B, 0xFF, "mediation debugger button");
        AssertColour(menu, 60, 772, 0xD6, 0x45, 0x45, "reset button");
        AssertColour(menu, 60, 864, 0xFF, 0x6B, 0x5A, "close button");
        var dim = Patch(menu, 10, 480);
        Assert.True(Sum(dim) < Sum(backdropFill) - 60, $"outside the panel the scene should be dimmed: {dim} over {backdropFill}");

        // Close the menu, then ask for an interstitial with the scene's I key.
        Tap(270, 864);
        WaitForShot(s => Near(Patch(s, 40, 480), backdropFill.R, backdropFill.G, backdropFill.B), "the menu closing");
        Key("i");
        var ad = Keep(WaitForShot(s => Near(Patch(s, 484, 30), 0xF4, 0xF1, 0xEA), "the interstitial with its close button"), "interstitial.png");
        foreach (var (x, y) in new[] { (5, 5), (535, 120), (5, 955), (535, 955), (270, 950), (5, 480) })
            AssertColour(ad, x, y, 0x15, 0x1A, 0x26, "ad background");
        AssertColour(ad, 80, 300, 0x3D, 0x7B, 0xFF, "ad card");
        AssertColour(ad, 270, 700, 0x15, 0x1A, 0x26, "ad background where the thumb rests");

        Tap(484, 56);
        var after = WaitForShot(s => Near(Patch(s, 40, 480), backdropFill.R, backdropFill.G, backdropFill.B), "the ad closing");
        AssertColour(after, 5, 5, backdropFill.R, backdropFill.G, backdropFill.B, "scene after the ad");
    }

    // --- driving the window --------------------------------------------------------------------

    string? window;

    string Window() => window ??= XDo("search", "--sync", "--name", "^Bumpfall$").Split('\n')[0].Trim();

    /// <summary>Press and release in separate frames, as a finger would.</summary>
    void Tap(int x, int y)
    {
        XDo("mousemove", "--window", Window(), x.ToString(), y.ToString());
        XDo("mousedown", "1");
        FramesPass();
        XDo("mouseup", "1");
        FramesPass();
    }

    void Key(string key)
    {
        XDo("keydown", "--window", Window(), key);
        FramesPass();
        XDo("keyup", "--window", Window(), key);
        FramesPass();
    }

    string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in display) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10000) && p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {text}\n{Log()}");
        return text;
    }

    // --- screenshots as the frame clock -------------------------------------------------------

    string Shot(int frame) => Path.Combine(dir, $"shot-{frame}.png");

    /// <summary>Blocks until the app has written the screenshot of <paramref name="frame"/>.</summary>
    void WaitForFrame(int frame)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Shot(frame)))
        {
            Assert.True(!xvfb!.HasExited, "the app ended early:\n" + Log());
            Assert.True(DateTime.UtcNow < deadline, $"no screenshot of frame {frame}:\n" + Log());
            Thread.Sleep(15);
            if (display.Count == 0) ReadDisplay();
        }
        if (display.Count == 0) ReadDisplay();
    }

    void ReadDisplay()
    {
        string file = Path.Combine(dir, "display");
        if (!File.Exists(file)) return;
        var lines = File.ReadAllLines(file);
        display["DISPLAY"] = lines[0];
        if (lines.Length > 1 && lines[1].Length > 0) display["XAUTHORITY"] = lines[1];
        if (File.Exists(Path.Combine(dir, "pid")) && int.TryParse(File.ReadAllText(Path.Combine(dir, "pid")).Trim(), out int pid)) appPid = pid;
    }

    /// <summary>Returns once a whole frame has run after this call, so input sent before it has been seen.</summary>
    void FramesPass()
    {
        while (File.Exists(Shot(next))) next += Step;
        // The first missing screenshot may belong to a frame already past its input; the one after cannot.
        WaitForFrame(next + Step);
        next += 2 * Step;
    }

    /// <summary>The newest screenshot that is completely written (a later one exists).</summary>
    Picture NextShot()
    {
        WaitForFrame(next + Step);
        while (File.Exists(Shot(next + 2 * Step))) next += Step;
        var picture = Picture.Load(Shot(next));
        next += Step;
        return picture;
    }

    Picture WaitForShot(Func<Picture, bool> shows, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            var s = NextShot();
            if (shows(s)) return s;
        }
        Assert.Fail($"never saw {what} (last screenshot {Shot(next - Step)}):\n{Log()}");
        return null!;
    }

    /// <summary>Keeps a screenshot under a name of its own; the frame-clock ones are removed at the end.</summary>
    Picture Keep(Picture p, string name)
    {
        File.Copy(p.Path, Path.Combine(dir, name), overwrite: true);
        return p;
    }

    string Log() => xvfb!.HasExited ? output!.Result : "(app still running)";

    // --- pixels --------------------------------------------------------------------------------

    /// <summary>Mean colour of a 5 × 5 patch, so an odd pixel at an edge or glyph does not decide.</summary>
    static (int R, int G, int B) Patch(Picture p, int x, int y)
    {
        int r = 0, g = 0, b = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = p.At(Math.Clamp(x + dx, 0, p.Width - 1), Math.Clamp(y + dy, 0, p.Height - 1));
                r += c.R; g += c.G; b += c.B;
            }
        return (r / 25, g / 25, b / 25);
    }

    static bool Near((int R, int G, int B) c, int r, int g, int b) => Math.Abs(c.R - r) <= 20 && Math.Abs(c.G - g) <= 20 && Math.Abs(c.B - b) <= 20;

    static int Sum((int R, int G, int B) c) => c.R + c.G + c.B;

    static void AssertColour(Picture p, int x, int y, int r, int g, int b, string what)
    {
        var c = Patch(p, x, y);
        Assert.True(Near(c, r, g, b), $"{what} at ({x}, {y}) should be {r},{g},{b}, got {c} in {p.Path}");
    }

    sealed class Picture
    {
        public required string Path { get; init; }
        public required int Width { get; init; }
        public required int Height { get; init; }
        public required RL.Color[] Pixels { get; init; }

        public RL.Color At(int x, int y) => Pixels[y * Width + x];

        public static unsafe Picture Load(string path)
        {
            var image = RL.Raylib.LoadImage(path);
            try
            {
                Assert.True(image.Width > 0, $"{path} could not be read");
                var colours = RL.Raylib.LoadImageColors(image);
                var pixels = new RL.Color[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = colours[i];
                RL.Raylib.UnloadImageColors(colours);
                return new Picture { Path = path, Width = image.Width, Height = image.Height, Pixels = pixels };
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }
    }
}
