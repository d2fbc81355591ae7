/*
 * Measures how hard the levels of a table are by letting the bot play each chosen level once per
 * seed. Run parses the options, bounds the level range by the table's names and hands the jobs to
 * AttemptRunner, whose workers play them behind a progress bar. The attempts are reduced to
 * BalanceAttempt rows, which feed both the CSV and the BalanceSummary that WritePage and the
 * console output draw on. The exit code is 0 only when every planned attempt came back and none
 * logged an error, and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Bumpfall.Bench.GameLab;
using Bumpfall.Engine;
using Bumpfall.Reports;
using Spectre.Console;
using static Bumpfall.Bench.GameLab.GameLabCommand;

namespace Bumpfall.Bench.Reports;

/// <summary>
/// The balancer: the game lab's bot plays every chosen level of a level table over many seeds,
/// and a report folder gets the attempts as CSV, a page of charts and a replay of every failed attempt.
/// </summary>
public sealed class BalanceCommand : IBenchCommand
{
    const string Usage = "usage: balance [--table NAME] [--levels A-B] [--seeds N] [--workers N] [--out DIR]";

    public string Name => "balance";

    public string Description => "the bot over a level table's levels and seeds; CSV, charts and failed replays in a report folder";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var tables = GameLabWorld.Tables();
        // The first table is the default when --table is not given.
        string table = tables.Count > 0 ? tables[0] : "";
        int? from = null, to = null;
        int seeds = 20, workers = AttemptRunner.DefaultWorkers;
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Taking the value moves i on, so the option's name is then at args[i - 1]. For an
            // option without a value, value is null and the && below stops before that index is
            // used, which at i = 0 would be -1.
            string? value = i + 1 < args.Length ? args[++i] : null;
            // Each arm stores the value and tests it in one expression. "--levels 3-7" sets from
            // to 3 and to to 7, while 7-3 fails the last comparison. NumberStyles.None refuses
            // signs and spaces, so "-5" seeds is a usage error.
            bool ok = value != null && args[i - 1] switch
            {
                "--table" => tables.Contains(table = value),
                "--levels" => TryParseRange(value, out int a, out int b) && (from = a) >= 0 && (to = b) >= a,
                "--seeds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds >= 1,
                "--workers" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out workers) && workers >= 1,
                "--out" => (output = value) != null,
                _ => false,
            };
            if (!ok)
            {
                Console.WriteLine(Usage);
                Console.WriteLine($"  tables: {string.Join(", ", tables)}");
                return 2;
            }
        }

        // Loaded only after all options are read, since --table decides which names apply.
        var names = LevelNames(table);
        // from and to are set together or not at all; without --levels the whole table is played.
        // Both ends are inclusive, so a table of 10 levels runs 0 to 9 and a last level of 10 is
        // refused below.
        int first = from ?? 0, last = to ?? names.Count - 1;
        if (last >= names.Count)
        {
            Console.WriteLine($"table {table} has levels 0-{names.Count - 1}");
            return 2;
        }
        string folder = Path.GetFullPath(output ?? ReportPage.DefaultFolder("balance"));
        string replays = Path.Combine(folder, "replays");
        // This also creates the report folder above it, which the CSV and the charts need.
        Directory.CreateDirectory(replays);

        var jobs = AttemptRunner.Jobs([PlayerKind.Bot], first, last, 1, seeds, replays, table);
        // Levels 2-4 with 20 seeds make 3 * 20 = 60. The number is both the end of the progress
        // bar and the count that the exit code checks against.
        int total = (last - first + 1) * seeds;
        var clock = Stopwatch.StartNew();
        // Filled inside the progress callback. Start returns after the callback has finished, so
        // the list is complete below.
        List<Attempt> attempts = [];
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"table {table}, levels {first}-{last}, {seeds} seeds, {workers} workers", maxValue: total);
                attempts = AttemptRunner.Run(jobs, workers, _ => task.Increment(1));
            });
        // Read before the CSV and the charts are written, so the time covers playing alone.
        double wall = clock.Elapsed.TotalSeconds;

        // Any end state other than Cleared counts as a failed attempt, and its Cause says why.
        var rows = attempts.Select(a => new BalanceAttempt(a.Level, a.Name, a.Seed, a.State == Level.StateType.Cleared, a.Seconds, a.Cause)).ToList();
        File.WriteAllText(Path.Combine(folder, "attempts.csv"), BalanceSummary.Csv(rows));
        var summary = new BalanceSummary(rows);
        string page = WritePage(folder, table, seeds, workers, wall, summary, attempts);

        Console.WriteLine($"{attempts.Count} of {total} attempts in {wall:0.0} s on {workers} workers; {rows.Count(r => r.Cleared)} cleared");
        foreach (var l in summary.Levels) Console.WriteLine($"  {l.Level,2} {l.Name,-18} {l.Clears,3}/{l.Attempts}  median clear {ReportPage.Seconds(l.MedianClearSeconds)}");
        Console.WriteLine($"report: {page}");
        int errors = attempts.Sum(a => a.Errors);
        if (errors > 0) Console.WriteLine($"{errors} errors in the game's log");
        // A run with missing attempts or logged errors still gets its full report; just the exit
        // code tells a script that the numbers are not complete or clean.
        return attempts.Count == total && errors == 0 ? 0 : 1;
    }

    static string WritePage(string folder, string table, int seeds, int workers, double wall, BalanceSummary summary, List<Attempt> attempts)
    {
        var page = new ReportPage(folder, $"Balance: level table {table}");
        // Counted from the files on disk, so the page can only be written after the attempts have
        // run.
        int replays = Directory.GetFiles(Path.Combine(folder, "replays")).Length;
        page.Paragraph($"The bot played {attempts.Count} attempts ({seeds} seeds per level) in {wall:0} s on {workers} worker processes, " +
            $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}. An attempt ends after 60 s of game time. " +
            $"attempts.csv holds every attempt; replays/ holds the {replays} attempts the bot did not clear (open one with --replay).");
        var labels = summary.Levels.Select(l => l.Level.ToString(CultureInfo.InvariantCulture)).ToList();
        page.Heading("Clear rate per level");
        // ClearRate is a fraction: 0.85 is drawn as 85, on an axis to 110 that leaves room above a
        // full bar.
        page.BarChart("clear-rate", "Bot clear rate per level", "cleared, %", labels, summary.Levels.Select(l => l.ClearRate * 100).ToList(), 110);
        page.Heading("Median clear time per level");
        // A level the bot never cleared has no median. The chart draws it as 0, while the table
        // below shows "-", which tells it from a very quick clear.
        page.BarChart("median-clear-time", "Median clear time per level (cleared attempts)", "seconds", labels, summary.Levels.Select(l => l.MedianClearSeconds ?? 0).ToList());
        page.Table(["level", "name", "attempts", "clears", "clear rate", "median clear"],
            summary.Levels.Select(l => (IReadOnlyList<string>)[l.Level.ToString(CultureInfo.InvariantCulture), l.Name, l.Attempts.ToString(CultureInfo.InvariantCulture),
                l.Clears.ToString(CultureInfo.InvariantCulture), ReportPage.Percent(l.ClearRate), ReportPage.Seconds(l.MedianClearSeconds)]));
        page.Heading("Falls by cause");
        page.Paragraph("Why each attempt the bot did not clear ended: hit by an enemy within 1.5 s before the fall, carried off by its own tackle, walked off an edge, or out of time.");
        // When every attempt was cleared there are no causes: the chart is left out and the table
        // has its header alone.
        if (summary.FallsByCause.Count > 0)
            page.BarChart("falls-by-cause", "Failed attempts by cause", "attempts", summary.FallsByCause.Select(p => p.Key).ToList(), summary.FallsByCause.Select(p => (double)p.Value).ToList());
        page.Table(["cause", "attempts"], summary.FallsByCause.Select(p => (IReadOnlyList<string>)[p.Key, p.Value.ToString(CultureInfo.InvariantCulture)]));
        return page.Save();
    }

    /// <summary>
    /// Sets up the game content and the resource root, both static state of this process, before it
    /// loads the table. A table that doesn't load gives an empty list.
    /// </summary>
    static IReadOnlyList<string> LevelNames(string table)
    {
        GameContent.Initialize();
        Resources.Root = RagdollLab.LabWorld.ContentRoot();
        return LevelTable.Load(table)?.LevelNames ?? [];
    }
}
