/*
 * Checks what AnalyticsSummary.Read makes of a SQLite file whose rows sit at chosen times. Event
 * and Attribution pair a time of day with an INSERT statement, and Database lets the real writer
 * create the tables, empties the events table and runs the statements in the order given. The
 * tests hand the returned path to Read and compare levels, sessions and ads with figures worked
 * out by hand. AnalyticsDatabase.DataFolder is static state, so Database sets it only while the
 * writer is needed and Dispose clears it again.
 */
using Bumpfall.Reports;
using Bumpfall.Services;
using Microsoft.Data.Sqlite;

namespace Bumpfall.Game.Tests.Reports;

public sealed class AnalyticsSummaryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each its own folder and no
    /// rows carry over.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bumpfall-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        AnalyticsDatabase.DataFolder = null;
        // A pooled connection can keep the file open, which stops the delete on Windows. The catch
        // also covers a folder that was never made, since DirectoryNotFoundException is an
        // IOException.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>An analytics.db with the game's own schema (made by the real writer) and the given rows, at known times.</summary>
    string Database(params (string Time, string Sql)[] rows)
    {
        Directory.CreateDirectory(folder);
        AnalyticsDatabase.DataFolder = folder;
        // This event only makes the writer create the file and its tables; Flush then waits for it
        // to be written.
        LocalAnalytics.LogEvent("schema");
        Assert.True(AnalyticsDatabase.Flush(TimeSpan.FromSeconds(30)), "the writer did not create the database");
        AnalyticsDatabase.DataFolder = null;
        string path = Path.Combine(folder, AnalyticsDatabase.FileName);
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using (var clear = c.CreateCommand())
        {
            // Removes the "schema" event, which would otherwise count as a row and stretch the
            // sessions with its present-day time.
            clear.CommandText = "DELETE FROM events";
            clear.ExecuteNonQuery();
        }
        foreach (var (time, sql) in rows)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            // Rows share one day and differ by time of day, in the shape DateTime's "O" format
            // gives for UTC.
            cmd.Parameters.AddWithValue("$t", $"2026-12-25T{time}.0000000Z");
            cmd.ExecuteNonQuery();
        }
        return path;
    }

    /// <summary>
    /// Without a levelTime the params hold only total_play_time, as for a start. The invariant
    /// culture keeps the decimal point, without which the JSON would break.
    /// </summary>
    static (string, string) Event(string time, string name, double? levelTime = null)
        => (time, $"INSERT INTO events (time, source, name, params) VALUES ($t, 'analytics', '{name}', '"
            + (levelTime is double t ? $"{{\"level_time\":{t.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"avg_frame_time\":0.016,\"total_play_time\":1}}" : "{\"total_play_time\":1}") + "')");

    /// <summary>
    /// A missing revenue or ad unit becomes an unquoted SQL NULL. Under a culture with decimal
    /// commas, 0.01 would turn into two values in the list.
    /// </summary>
    static (string, string) Attribution(string time, string kind, string? adUnit = null, double? revenue = null)
        => (time, $"INSERT INTO attribution (time, kind, revenue, ad_unit) VALUES ($t, '{kind}', {(revenue is double r ? r.ToString(System.Globalization.CultureInfo.InvariantCulture) : "NULL")}, {(adUnit == null ? "NULL" : $"'{adUnit}'")})");

    [Fact]
    public void Two_sessions_give_the_funnel_per_level_the_session_lengths_and_the_ads_seen()
    {
        string db = Database(
            // First launch: level 1 failed twice, then cleared; level 2 cleared at once; level 3 started as the app closed.
            Attribution("10:00:00", "start"),
            ("10:00:01", "INSERT INTO user_properties (time, name, value) VALUES ($t, 'test_group_0', 'LevelTable_10ma')"),
            Event("10:00:05", "level_start"),
            Event("10:00:20", "zq_level_fail", 12),
            Event("10:00:25", "level_start"),
            Event("10:00:35", "zq_level_fail", 8),
            Event("10:00:40", "level_start"),
            Event("10:01:10", "level_end", 30),
            Attribution("10:01:15", "ad_revenue:mediation", "interstitial", 0.01),
            Event("10:01:20", "level_start"),
            Event("10:01:40", "level_end", 20),
            Event("10:01:45", "level_start"),
            // Second launch an hour later: level 3 failed once, then cleared.
            Attribution("11:00:00", "start"),
            Attribution("11:00:05", "attribution"),
            Event("11:00:10", "level_start"),
            Event("11:00:15", "zq_level_fail", 5),
            Attribution("11:00:20", "ad_revenue:mediation", "interstitial", 0.02),
            Attribution("11:00:21", "ad_revenue:mediation", "banner", 0.002),
            Event("11:00:30", "level_start"),
            Event("11:01:10", "level_end", 40),
            Event("11:01:10", "zq_store_review"));

        var s = AnalyticsSummary.Read(db);

        // The rows carry no level number, so it has to follow from the clears before them. Level 3
        // has three starts: one left open by the second launch, one failed after 5 s, one cleared,
        // and the open one is no retry. Level 1's fails of 12 and 8 s give the median 10. The
        // retries are joined to text because tuples would compare the collections by reference.
        var funnel = s.Levels.Select(l => (l.Level, l.Starts, l.Clears, l.Fails, l.Left, l.MedianClearSeconds, l.MedianFailSeconds, string.Join(",", l.RetriesBeforeClear))).ToList();
        Assert.Equal(
        [
            (1, 3, 1, 2, 0, 30.0, 10.0, "2"),
            (2, 1, 1, 0, 0, 20.0, null, "0"),
            (3, 3, 1, 1, 1, 40.0, 5.0, "1"),
        ], funnel);
        // Each session runs from its launch to its last row: 10:00:00 to 10:01:45 is 105 s,
        // 11:00:00 to 11:01:10 is 70 s.
        Assert.Equal([105.0, 70.0], s.Sessions.Select(x => x.Seconds));
        Assert.Equal([new KeyValuePair<string, int>("interstitial", 2), new("banner", 1)], s.AdImpressions);
        Assert.Equal(0.032, s.AdRevenue, 9);
        // Nine events in the first launch and five in the second; attribution and user property
        // rows are not counted.
        Assert.Equal(14, s.Events);
    }

    [Fact]
    public void Rows_from_before_the_first_recorded_launch_make_a_session_of_their_own()
    {
        // A trimmed database lost the launch row of the oldest session.
        string db = Database(
            Event("09:00:00", "level_start"),
            Event("09:00:30", "level_end", 30),
            Attribution("10:00:00", "start"),
            Event("10:00:10", "level_start"));

        var s = AnalyticsSummary.Read(db);

        // The session without a launch row is measured from its first event, 09:00:00 to 09:00:30.
        Assert.Equal([30.0, 10.0], s.Sessions.Select(x => x.Seconds));
        // Progress carries over the launch: level 1 was cleared before it, so the start at
        // 10:00:10 belongs to level 2.
        Assert.Equal([(1, 1, 1), (2, 1, 0)], s.Levels.Select(l => (l.Level, l.Starts, l.Clears)));
    }
}
