/*
 * Runs one headless game frame by frame for a set simulated time and judges it by logged errors,
 * stalls between levels and memory growth. The loop in Run notices a new level, gives it a fresh
 * bot, counts its result once, restarts it when it takes too long and then steps the host one
 * frame. Memory is sampled once per simulated minute into two parallel lists, and Slope fits a
 * line through the part after the last new level. The exit code is 0 for a pass, 1 for a fail and
 * 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Bumpfall.Bench.GameLab;
using Bumpfall.Engine;
using Bumpfall.Services;

namespace Bumpfall.Bench;

/// <summary>
/// Simulated play in one headless game: the game lab's bot plays the main scene level after level
/// (clears move on, falls restart), ads and the review dialog closed automatically. Prints errors
/// logged, levels played and the resident memory's slope per simulated hour after a warm-up minute.
/// </summary>
public sealed class SoakCommand : IBenchCommand
{
    public string Name => "soak";

    public string Description => "simulated play with the bot over the levels, ads auto-closed: errors and memory slope (--minutes M, default 60)";

    /// <summary>
    /// Simulated frames per second, the one factor between frame counts and simulated time: 3600
    /// frames are a minute.
    /// </summary>
    const float Fps = 60f;

    /// <summary>
    /// Applies to the resident memory alone; the managed heap's slope is printed to help explain it
    /// but doesn't decide the result.
    /// </summary>
    const double SlopeLimitMbPerHour = 5;

    // A player stuck this long on one level (the bot circling, an enemy out of reach) restarts it
    // from the pause menu, as a person would; a level over for this long without the next is stuck.
    const float RestartAfterSeconds = 120f;
    const float BetweenLevelsLimitSeconds = 30f;

    public int Run(string[] args)
    {
        double minutes = 60;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0) minutes = m;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) seed = s;
            else
            {
                Console.WriteLine("usage: soak [--minutes M] [--seed N]");
                return 2;
            }
        }

        using var w = new GameLabWorld(seed, levelIndex: 0);
        // Both are set before the first frame, so that no ad or review dialog waits for a tap that
        // the bot would not give.
        TestAdNetwork.AutoClose = true;
        LocalStoreReview.AutoClose = true;
        int interstitials = 0, reviews = 0, clears = 0, falls = 0, levelsSeen = 0, restarts = 0, stuckBetween = 0;
        // The number of samples taken when a level name was last seen for the first time, which is
        // the index of the next sample; -1 until there is a level.
        int allLevelsAt = -1;
        string? stuckNote = null;
        var errors = new List<string>();
        TestAdNetwork.OnInterstitialHidden += (_, _) => interstitials++;
        Log.MessageReceived += (message, _, kind) =>
        {
            // Keeps the first five messages as examples; the full count comes from w.Errors.
            if (kind is LogKind.Error or LogKind.Exception && errors.Count < 5) errors.Add(message);
        };

        // 60 minutes are 216,000 frames, and half a minute is 1800.
        long total = (long)(minutes * 60 * Fps);
        var samples = new List<(double Hours, double Mb)>();
        var managed = new List<(double Hours, double Mb)>();
        var proc = Process.GetCurrentProcess();
        var wall = Stopwatch.StartNew();
        Level? current = null;
        GameLabCommand.Bot? bot = null;
        // levelFrames counts the frames of the running level. int.MinValue marks a level whose
        // result is counted or whose restart is requested: it stays there, failing every >= 0
        // test, until a new level sets it back to 0. overFrames counts the frames without a
        // running level.
        int levelFrames = 0, overFrames = 0;
        bool reviewShown = false;
        var seen = new HashSet<string>();
        for (long f = 0; f < total; f++)
        {
            var level = w.Main.Level;
            // Compared by reference, so the same scene loaded again as a new object is a new
            // start. levelsSeen counts starts, while seen holds the different names.
            if (!ReferenceEquals(level, current))
            {
                current = level;
                // The frame number varies the bot's seed from level to level, yet it stays
                // repeatable for a given --seed: seed 1 at frame 250,000 gives 50,001.
                bot = level?.Player != null ? GameLabCommand.Bot.Create(w, seed + (int)(f % 100000)) : null;
                levelFrames = 0;
                if (level != null)
                {
                    levelsSeen++;
                    if (seen.Add(level.SceneObject.Name)) allLevelsAt = samples.Count;
                }
                overFrames = 0;
            }
            if (level?.State == Level.StateType.Cleared && levelFrames >= 0) { clears++; levelFrames = int.MinValue; }
            else if (level?.State == Level.StateType.Failed && levelFrames >= 0) { falls++; levelFrames = int.MinValue; }

            // State None means the level has no result yet. At 120 * 60 = 7200 frames it is
            // restarted, and the marker keeps the next frames from asking again.
            if (level is { State: Level.StateType.None } && levelFrames >= RestartAfterSeconds * Fps)
            {
                restarts++;
                w.Main.RestartLevel();
                levelFrames = int.MinValue;
            }
            if (level == null || level.State != Level.StateType.None)
            {
                // Tested with == so that one long stall counts once, at its 1800th frame, however
                // long it goes on.
                if (++overFrames == (int)(BetweenLevelsLimitSeconds * Fps))
                {
                    stuckBetween++;
                    stuckNote ??= $"{level?.SceneObject.Name ?? "no level"} {level?.State}: ad {TestAdNetwork.Showing?.Kind.ToString() ?? "none"}, review {LocalStoreReview.DialogVisible}";
                }
            }
            // Without a level to play the pointer is released, so a press of the bot's is not held
            // into a dialog or the next level.
            if (bot != null && level is { State: Level.StateType.None, Player: not null } && levelFrames >= 0) bot.Step(levelFrames);
            else w.Pointer(false);
            // Counts the moment the dialog appears, not each frame it is visible.
            if (LocalStoreReview.DialogVisible && !reviewShown) reviews++;
            reviewShown = LocalStoreReview.DialogVisible;
            w.Host.Step();
            if (levelFrames >= 0) levelFrames++;

            // True at frame 0 and every 3600 frames after, so sample k belongs to minute k.
            if (f % (long)(60 * Fps) == 0)
            {
                // Process keeps the values it has read; without Refresh each sample would repeat
                // an old working set.
                proc.Refresh();
                samples.Add((f / Fps / 3600.0, proc.WorkingSet64 / (1024.0 * 1024.0)));
                // The managed heap after a full collection tells a leak from the collector sizing its heap.
                managed.Add((f / Fps / 3600.0, GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
                // What the collector holds from the system, live or not: RSS growth beyond it is native.
                double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {f / Fps / 60:0} min: RSS {samples[^1].Mb:0.0} MB, managed {managed[^1].Mb:0.0} MB (committed {committed:0.0}), levels {levelsSeen}, clears {clears}, falls {falls}, ads {interstitials}"));
            }
        }
        // The loop's last sample falls before the end, at minute 59 of 60, so one more is taken
        // here for both lists.
        proc.Refresh();
        samples.Add((total / Fps / 3600.0, proc.WorkingSet64 / (1024.0 * 1024.0)));
        managed.Add((total / Fps / 3600.0, GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
        // Gives pending rows up to ten seconds to be written before the dropped rows are reported.
        AnalyticsDatabase.Flush(TimeSpan.FromSeconds(10));

        // New levels load their content; the slope is taken from the sample after the last new level.
        var steady = samples.Skip(Math.Max(1, allLevelsAt + 1)).ToList();
        // Sample 0 is dropped in any case. If the last new level came during minute 7, eight
        // samples existed, allLevelsAt is 8 and the line starts at sample 9. Fewer than two
        // samples leave NaN.
        double slope = steady.Count >= 2 ? Slope(steady) : double.NaN;
        var steadyManaged = managed.Skip(Math.Max(1, allLevelsAt + 1)).ToList();
        double managedSlope = steadyManaged.Count >= 2 ? Slope(steadyManaged) : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {minutes:0.#} simulated minutes in {wall.Elapsed.TotalMinutes:0.0} min wall time, seed {seed}"));
        Console.WriteLine($"  errors {w.Errors}");
        foreach (var e in errors) Console.WriteLine("    " + e);
        Console.WriteLine($"  levels started {levelsSeen} ({seen.Count} different), clears {clears}, falls {falls}, restarted after {RestartAfterSeconds:0} s without a result {restarts}");
        Console.WriteLine($"  stuck over {BetweenLevelsLimitSeconds:0} s between levels {stuckBetween}{(stuckNote != null ? " (first: " + stuckNote + ")" : "")}");
        Console.WriteLine($"  interstitials closed {interstitials}, review dialogs {reviews}, analytics rows dropped {AnalyticsDatabase.DroppedRows}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  RSS {samples[0].Mb:0.0} MB at start, {samples[^1].Mb:0.0} MB at the end, slope {slope:0.00} MB per simulated hour from minute {Math.Max(1, allLevelsAt + 1)} (limit {SlopeLimitMbPerHour})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed heap {managed[0].Mb:0.0} MB at start, {managed[^1].Mb:0.0} MB at the end, slope {managedSlope:0.00} MB per simulated hour"));
        // Written as "not above the limit" because comparisons with NaN are false: a run too short
        // for a slope is judged by errors and stalls alone.
        bool pass = w.Errors == 0 && stuckBetween == 0 && !(slope > SlopeLimitMbPerHour);
        if (double.IsNaN(slope)) Console.WriteLine("  (too short for a slope: no two samples after the last new level)");
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    /// <summary>Least-squares slope of megabytes over hours.</summary>
    static double Slope(List<(double Hours, double Mb)> points)
    {
        // Sums the products of both distances from the mean and divides by the squared distances
        // in time. For 100 MB at hour 1 and 103 MB at hour 2 that is 1.5 / 0.5 = 3 MB per hour.
        // Points that all share one time give NaN.
        double mx = points.Average(p => p.Hours), my = points.Average(p => p.Mb);
        double num = points.Sum(p => (p.Hours - mx) * (p.Mb - my));
        double den = points.Sum(p => (p.Hours - mx) * (p.Hours - mx));
        return den > 0 ? num / den : double.NaN;
    }
}
