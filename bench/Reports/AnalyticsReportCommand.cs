/*
 * Turns an analytics database into a report folder with one page of charts and tables. Run checks
 * the option pairs, reads the database into an AnalyticsSummary, makes the folder and passes both
 * to Write, which adds the sections to a ReportPage in reading order and returns the path that
 * Save gives. The exit code is 2 for bad usage, 1 for a database that can't be read and 0 once the
 * page is written.
 */
using System.Globalization;
using Bumpfall.Reports;

namespace Bumpfall.Bench.Reports;

/// <summary>The player funnel per level, session lengths and ad impressions of an analytics.db, as a page of charts.</summary>
public sealed class AnalyticsReportCommand : IBenchCommand
{
    public string Name => "analytics-report";

    public string Description => "funnel per level, sessions and ad impressions of an analytics.db, as a page of charts";

    public int Run(string[] args)
    {
        string? db = null, output = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--db") db = args[i + 1];
            else if (args[i] == "--out") output = args[i + 1];
            else db = null;
        }
        // The loop reads whole pairs and stops before a last lone word, so "--db a.db --out"
        // leaves db set; the odd length is what refuses it.
        if (db == null || args.Length % 2 != 0)
        {
            Console.WriteLine("usage: analytics-report --db PATH [--out DIR]");
            return 2;
        }
        AnalyticsSummary summary;
        try
        {
            summary = AnalyticsSummary.Read(db);
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.WriteLine($"{db}: {e.Message}");
            return 1;
        }
        // The folder has to exist before Write runs, because each chart is saved into it as soon
        // as it is added, well before the page itself.
        string folder = Path.GetFullPath(output ?? ReportPage.DefaultFolder("analytics"));
        Directory.CreateDirectory(folder);
        string page = Write(folder, Path.GetFullPath(db), summary);
        Console.WriteLine($"{summary.Events} events, {summary.Levels.Count} levels, {summary.Sessions.Count} sessions, {summary.AdImpressions.Sum(a => a.Value)} ad impressions");
        Console.WriteLine($"report: {page}");
        return 0;
    }

    static string Write(string folder, string db, AnalyticsSummary s)
    {
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        var page = new ReportPage(folder, "Players: funnel, sessions and ads");
        page.Paragraph($"From {db}: {s.Events} events. The level events carry no level number; a clear moves the player on " +
            "and a fail keeps them on the level, so levels are counted from the first start in the database (level 1). " +
            "Left: starts that neither cleared nor failed (the app closed, or the level was skipped).");

        // Both funnel charts pair these labels with their values by index, so all three lists must
        // come from s.Levels in the same order.
        var labels = s.Levels.Select(l => N(l.Level)).ToList();
        page.Heading("Funnel per level");
        if (s.Levels.Count > 0)
        {
            page.BarChart("starts", "Starts per level", "starts", labels, s.Levels.Select(l => (double)l.Starts).ToList());
            // 100.0 keeps the division out of integers: 3 clears of 4 starts give 75. A level
            // without starts gets 0 instead of a division by zero. The axis ends at 110 to leave
            // room for the number above a full bar.
            page.BarChart("clear-rate", "Clears per start", "%", labels, s.Levels.Select(l => l.Starts == 0 ? 0 : 100.0 * l.Clears / l.Starts).ToList(), 110);
        }
        // The table is written even without levels, then with its header alone. Medians that don't
        // exist show as "-".
        page.Table(["level", "starts", "clears", "fails", "left", "median clear", "median fail", "retries before a clear (median)"],
            s.Levels.Select(l => (IReadOnlyList<string>)[N(l.Level), N(l.Starts), N(l.Clears), N(l.Fails), N(l.Left),
                ReportPage.Seconds(l.MedianClearSeconds), ReportPage.Seconds(l.MedianFailSeconds),
                l.MedianRetriesBeforeClear is double r ? r.ToString("0.#", CultureInfo.InvariantCulture) : "-"]));

        page.Heading("Sessions");
        page.Paragraph($"{s.Sessions.Count} sessions; median {ReportPage.Seconds(Stats.Median(s.Sessions.Select(x => x.Seconds)))}, " +
            $"total {ReportPage.Seconds(s.Sessions.Sum(x => x.Seconds))}. A session runs from an app launch to the last row written before the next.");
        // Sessions have no number of their own: chart and table both count from 1 in list order,
        // so bar 3 is row 3. Seconds become minutes, 90 s being 1.5.
        if (s.Sessions.Count > 0)
            page.BarChart("sessions", "Session length", "minutes", s.Sessions.Select((_, i) => N(i + 1)).ToList(), s.Sessions.Select(x => x.Seconds / 60).ToList());
        page.Table(["session", "start (UTC)", "length"], s.Sessions.Select((x, i) => (IReadOnlyList<string>)[N(i + 1),
            x.Start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), ReportPage.Seconds(x.Seconds)]));

        page.Heading("Ad impressions");
        page.Paragraph($"{s.AdImpressions.Sum(a => a.Value)} impressions, revenue {s.AdRevenue.ToString("0.#####", CultureInfo.InvariantCulture)} (as reported by the ad network).");
        if (s.AdImpressions.Count > 0)
            page.BarChart("ad-impressions", "Ad impressions per ad unit", "impressions", s.AdImpressions.Select(a => a.Key).ToList(), s.AdImpressions.Select(a => (double)a.Value).ToList());
        page.Table(["ad unit", "impressions"], s.AdImpressions.Select(a => (IReadOnlyList<string>)[a.Key, N(a.Value)]));
        return page.Save();
    }
}
