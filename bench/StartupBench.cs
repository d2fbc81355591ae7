/*
 * Compares how long the built game takes to show its first frame with the time of a bare window
 * program. Run checks that the game and a display are there, lets BuildEmptyProgram build the
 * other program in a temporary folder, and then times pairs with FirstFrameMs, which starts a
 * process and waits for a marker line on its output. The median of the pair ratios against Target
 * gives the verdict. The exit code is 0 for a pass, 1 for a miss or a failed build or measurement,
 * and 2 when the bench can't start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using Bumpfall.Engine;
using Bumpfall.Reports;

namespace Bumpfall.Bench;

/// <summary>
/// Launch to first presented frame of the built game against an empty Raylib-cs window program that
/// this bench builds (same window size and flags, one cleared frame). Runs are paired, game and empty
/// program back to back with the order alternating, and the ratio is the median of the pairs. Run
/// under a display (xvfb-run).
/// </summary>
public sealed class StartupBench : IBenchCommand
{
    /// <summary>
    /// The highest ratio that passes: the game may take twice as long as the empty window.
    /// </summary>
    const double Target = 2.0;
    /// <summary>
    /// Written into the generated program and searched for in its output, so both sides must use
    /// this constant.
    /// </summary>
    const string EmptyMarker = "empty: first frame";

    public string Name => "startup";

    public string Description => "launch to first frame of the built game vs an empty Raylib-cs window [--runs 5] [--app PATH]";

    public int Run(string[] args)
    {
        int runs = 5;
        // The repository is taken to be the folder above the content root; the game's default path
        // and the package versions are looked up from there.
        string root = Path.GetDirectoryName(RagdollLab.LabWorld.ContentRoot())!;
        string app = Path.Combine(root, "src/App/bin/Release/net10.0/Bumpfall");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--app": app = Path.GetFullPath(args[i + 1]); break;
                default: Console.Error.WriteLine($"startup: unknown option {args[i]}"); return 2;
            }
        }
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"startup: build the game first (dotnet build -c Release): no {app}");
            return 2;
        }
        // MissingDisplay returns the reason as text when no window can be opened, and null
        // otherwise.
        if (DesktopHost.MissingDisplay() is string noDisplay)
        {
            Console.Error.WriteLine($"startup: {noDisplay}");
            return 2;
        }
        // Holds the empty program and the game's data folders, and is deleted in the finally block
        // whichever way the run ends.
        string work = Directory.CreateTempSubdirectory("bumpfall-startup-").FullName;
        try
        {
            string? empty = BuildEmptyProgram(root, work);
            if (empty == null) return 1;
            // One unreported pair so both start from a warm disk cache.
            _ = FirstFrameMs(empty, "", EmptyMarker, out _);
            // Run number -1 gets a data folder of its own, so run 0 still finds a fresh one.
            _ = FirstFrameMs(app, GameArgs(work, -1), DesktopHost.FirstFrameLine, out _);
            var ratios = new List<double>();
            var games = new List<double>();
            var empties = new List<double>();
            var scenes = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                double e, g, s;
                string? line;
                // Even runs start the empty program first and odd runs the game, so an advantage
                // of going second doesn't always fall to the same side.
                if (i % 2 == 0)
                {
                    e = FirstFrameMs(empty, "", EmptyMarker, out _);
                    g = FirstFrameMs(app, GameArgs(work, i), DesktopHost.FirstFrameLine, out line, out s);
                }
                else
                {
                    g = FirstFrameMs(app, GameArgs(work, i), DesktopHost.FirstFrameLine, out line, out s);
                    e = FirstFrameMs(empty, "", EmptyMarker, out _);
                }
                // One missing first frame ends the bench, since a median over the remaining pairs
                // would hide the failure.
                if (double.IsNaN(e) || double.IsNaN(g)) return 1;
                games.Add(g);
                empties.Add(e);
                ratios.Add(g / e);
                scenes.Add(s);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  run {i + 1}: game {g:F0} ms (its own clock: {LaunchMs(line):F0} ms; the scene's first frame at {s:F0} ms), empty Raylib-cs {e:F0} ms, ratio {g / e:F2}"));
            }
            // The median of the pairs' ratios, not the ratio of the medians printed beside it.
            // Game and empty times of 300/200, 480/200 and 400/250 give ratios of 1.5, 2.4 and
            // 1.6, so 1.6, while the medians would give 400/200 = 2.
            double ratio = Median(ratios);
            // A ratio of NaN fails this comparison, so a bench without measurements is never a
            // PASS.
            bool ok = ratio <= Target;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup: game {Median(games):F0} ms, empty Raylib-cs window {Median(empties):F0} ms (medians of {runs}); the scene's first frame {Median(scenes):F0} ms ({Median(scenes) / Median(empties):F2}x); ratio {ratio:F2} (median of pairs, <= {Target}) {(ok ? "PASS" : "FAIL")}"));
            return ok ? 0 : 1;
        }
        finally
        {
            // A file still in use must not replace the result with an exception, so a failed
            // delete just leaves the folder behind.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The game runs for a single frame with a fixed seed, so the pairs differ only in their data
    /// folder.
    /// </summary>
    static string GameArgs(string work, int run)
    {
        // A fresh data folder each run: a first start, as a new player sees it.
        string data = Path.Combine(work, "data-" + run.ToString(CultureInfo.InvariantCulture));
        return $"--frames 1 --seed 1 --data-dir {data}";
    }

    /// <summary>
    /// Reads the number that follows the marker in the game's own line: with "412.5 ms" after it,
    /// the result is 412.5. It is printed for comparison and has no part in the ratio. A missing
    /// line or another word gives NaN.
    /// </summary>
    static double LaunchMs(string? line)
    {
        if (line == null) return double.NaN;
        var words = line[(line.IndexOf(DesktopHost.FirstFrameLine, StringComparison.Ordinal) + DesktopHost.FirstFrameLine.Length)..].Trim().Split(' ');
        return double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) ? ms : double.NaN;
    }

    /// <summary>Milliseconds from starting <paramref name="exe"/> to the stdout line holding <paramref name="marker"/>; NaN when it never comes.</summary>
    static double FirstFrameMs(string exe, string arguments, string marker, out string? line) => FirstFrameMs(exe, arguments, marker, out line, out _);

    /// <summary>As above, and the time to the scene's own first frame (NaN for the empty program).</summary>
    static double FirstFrameMs(string exe, string arguments, string marker, out string? line, out double gameFrame)
    {
        // Stays NaN unless the line for the scene's first frame turns up.
        gameFrame = double.NaN;
        var psi = new ProcessStartInfo(exe, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        double at = double.NaN;
        string? seen = null;
        // Started before the process, so the cost of launching it is part of the time.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Error output is read and thrown away. Left unread, a full pipe would block the child and
        // stall the measurement.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? l;
        // Reads on to the end of the output after the marker, so the child can finish writing and
        // leave, and the scene's line, if it comes later, is still caught. Only the first match of
        // either line sets a time.
        while ((l = p.StandardOutput.ReadLine()) != null)
        {
            if (seen == null && l.Contains(marker, StringComparison.Ordinal))
            {
                at = sw.Elapsed.TotalMilliseconds;
                seen = l;
            }
            if (double.IsNaN(gameFrame) && l.Contains(DesktopHost.FirstGameFrameLine, StringComparison.Ordinal)) gameFrame = sw.Elapsed.TotalMilliseconds;
        }
        // Output has ended by now; a process that still hasn't exited after a minute is killed
        // with its children, so it can't disturb the next run.
        if (!p.WaitForExit(60_000)) p.Kill(true);
        line = seen;
        if (seen == null) Console.Error.WriteLine($"startup: {Path.GetFileName(exe)} {arguments} never printed '{marker}' (exit {(p.HasExited ? p.ExitCode : -1)}).");
        return at;
    }

    /// <summary>Writes and builds the empty window program in its own folder; the path of its executable, or null.</summary>
    static string? BuildEmptyProgram(string root, string work)
    {
        string dir = Path.Combine(work, "empty");
        Directory.CreateDirectory(dir);
        // Takes the version the repository pins, so both programs run on the same Raylib-cs and
        // the ratio shows the game's own cost. A missing entry throws.
        string raylib = XDocument.Load(Path.Combine(root, "Directory.Packages.props")).Descendants("PackageVersion")
            .First(e => (string?)e.Attribute("Include") == "Raylib-cs").Attribute("Version")!.Value;
        // Empty props files stop MSBuild from picking up anything above the folder.
        File.WriteAllText(Path.Combine(dir, "Directory.Build.props"), "<Project />\n");
        File.WriteAllText(Path.Combine(dir, "Directory.Packages.props"), "<Project />\n");
        // The version stands in the reference itself, because the empty props file beside it
        // supplies no central versions.
        File.WriteAllText(Path.Combine(dir, "Empty.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>Exe</OutputType>
                <TargetFramework>net10.0</TargetFramework>
                <AllowUnsafeBlocks>true</AllowUnsafeBlocks>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="Raylib-cs" Version="{raylib}" />
              </ItemGroup>
            </Project>
            """);
        // The marker is printed after EndDrawing, once the frame has been handed over, and the
        // flags are set before InitWindow because they apply when the window is created.
        File.WriteAllText(Path.Combine(dir, "Program.cs"), $$"""
            using Raylib_cs;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(540, 960, "empty");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            System.Console.WriteLine("{{EmptyMarker}}");
            Raylib.CloseWindow();
            """);
        var psi = new ProcessStartInfo("dotnet", $"build -c Release -o \"{Path.Combine(dir, "out")}\" \"{Path.Combine(dir, "Empty.csproj")}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        using var p = Process.Start(psi)!;
        // One stream is read in the background while the other is read here. Reading them in turn
        // could hang once the build filled the pipe nobody was reading.
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The compiler's messages may be on either stream, so both are printed; the null makes Run
        // return 1.
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine("startup: the empty Raylib-cs program did not build:\n" + output.Result + errors);
            return null;
        }
        return Path.Combine(dir, "out", "Empty");
    }

    /// <summary>
    /// A list without a median becomes NaN, which prints and compares without a null check.
    /// </summary>
    static double Median(IEnumerable<double> values) => Stats.Median(values) ?? double.NaN;
}
