/*
 * Checks the SQLite file behind LocalAnalytics and LocalAttribution. Their calls only queue rows
 * and return, and a writer stores them later, so a test must flush before it reads; Scalar does
 * both. Queries use a separate connection to the same file, which also lets a test lock it or
 * plant old rows. The writer's settings are static, so Dispose restores the size limit that one
 * test lowers.
 */
using Bumpfall.Services;
using Microsoft.Data.Sqlite;

namespace Bumpfall.Game.Tests.Service;

public sealed class AnalyticsDatabaseTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose()
    {
        AnalyticsDatabase.MaxBytes = 16L * 1024 * 1024;
        fx.Dispose();
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes it, so no handle lingers on the file
    /// between queries.
    /// </summary>
    SqliteConnection Open()
    {
        var c = new SqliteConnection("Data Source=" + AnalyticsDatabase.FilePath + ";Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// COUNT yields a number even for no rows, but SUM, MIN and MAX yield DBNull, on which
    /// Convert.ToInt64 throws, so a missing row fails the test instead of passing as 0.
    /// </summary>
    long Scalar(string sql)
    {
        Assert.True(AnalyticsDatabase.Flush(TimeSpan.FromSeconds(10)), "analytics rows still queued");
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Rows_logged_while_another_connection_locks_the_database_land_once_it_is_released()
    {
        // Gets the file and its tables written first, so the blocker has a database to lock.
        LocalAnalytics.LogEvent("warm_up");
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM events"));
        using (var blocker = Open())
        {
            // An exclusive transaction keeps other connections from writing until the COMMIT.
            Exec(blocker, "BEGIN EXCLUSIVE");
            for (int i = 0; i < 20; i++)
            {
                LocalAnalytics.LogEvent("during_lock", [new AnalyticsParameter("i", i)]);
                LocalAttribution.TrackAdRevenue("test", 0.01, "USD", null, null, null);
            }
            LocalAnalytics.SetUserProperty("group", "A");
            // The calls above came back with the lock still held, so nothing can have been written yet.
            Assert.False(AnalyticsDatabase.Flush(TimeSpan.FromMilliseconds(300)));
            // 41 rows were logged: 20 events, 20 revenue rows and one user property. The lower
            // bound leaves room for rows no longer counted as pending.
            Assert.True(AnalyticsDatabase.Pending >= 20);
            Exec(blocker, "COMMIT");
        }
        Assert.Equal(20, Scalar("SELECT COUNT(*) FROM events WHERE name = 'during_lock'"));
        // The values 0 to 19 add up to 190, so together with the count this shows that no row was
        // lost, doubled or mixed up.
        Assert.Equal(190, Scalar("SELECT SUM(json_extract(params, '$.i')) FROM events WHERE name = 'during_lock'"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM user_properties WHERE name = 'group'"));
        Assert.DoesNotContain(fx.Logs, l => l.Message.Contains("cannot be written"));
    }

    [Fact]
    public void The_database_is_the_owners_alone_whatever_the_umask()
    {
        // Windows has no Unix file modes, and GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows()) return;
        LocalAnalytics.LogEvent("create");
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM events"));
        Assert.Equal(SafeFile.PrivateFile, File.GetUnixFileMode(AnalyticsDatabase.FilePath!));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_non_finite_parameter_is_dropped_with_a_warning_and_the_event_kept(double bad)
    {
        LocalAnalytics.LogEvent("level_end", [new AnalyticsParameter("avg_frame_time", bad), new AnalyticsParameter("level_time", 0.0)]);
        // JSON has no NaN or infinity. json_type gives SQL NULL only for a missing key, while a
        // stored JSON null would give the text 'null', so this proves the key is absent. The 0 in
        // level_time is finite and must stay.
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM events WHERE name = 'level_end' AND json_extract(params, '$.level_time') = 0 AND json_type(params, '$.avg_frame_time') IS NULL"));
        Assert.Single(fx.Logs, l => l.Kind == LogKind.Warning && l.Message.Contains("avg_frame_time"));
    }

    [Fact]
    public void A_level_ended_in_the_frame_it_started_sends_its_event_without_the_average()
    {
        fx.Start();
        // The dependency check finishes in real time, not simulated time, so frames are run until
        // its log line appears.
        fx.RunUntilReal(() => fx.Logged("dependency check done"), TimeSpan.FromSeconds(30));
        fx.Run(0.1f);
        // No frame runs between start and end, so there is nothing to average; level_time must
        // still be sent.
        fx.Service.OnLevelStart(true, false);
        fx.Service.OnLevelEnd(true);
        fx.Run(0.1f);
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM events WHERE name = 'level_end' AND json_type(params, '$.avg_frame_time') IS NULL AND json_type(params, '$.level_time') IS NOT NULL"));
    }

    [Fact]
    public void Rows_past_thirty_days_and_past_the_size_limit_are_trimmed_oldest_first()
    {
        LocalAnalytics.LogEvent("create");
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM events"));
        using (var c = Open())
        {
            // One day past the limit. Both tables get such a row, because both must be trimmed.
            string old = DateTime.UtcNow.AddDays(-31).ToString("O");
            Exec(c, $"INSERT INTO events (time, source, name, params) VALUES ('{old}', 'analytics', 'ancient', '{{}}')");
            Exec(c, $"INSERT INTO attribution (time, kind) VALUES ('{old}', 'ancient')");
        }
        // A new data folder value makes the writer open the file afresh, which trims it.
        AnalyticsDatabase.DataFolder = fx.Folder;
        LocalAnalytics.LogEvent("recent");
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM events WHERE name = 'ancient'") + Scalar("SELECT COUNT(*) FROM attribution WHERE kind = 'ancient'"));
        // "create" and "recent" remain.
        Assert.Equal(2, Scalar("SELECT COUNT(*) FROM events"));

        AnalyticsDatabase.MaxBytes = 256 * 1024;
        string padding = new('x', 400);
        // 6000 rows with 400 characters of padding come to over 2.4 million bytes against a limit
        // of 262144, so trimming has to happen.
        for (int i = 0; i < 6000; i++) LocalAnalytics.LogEvent("bulk", [new AnalyticsParameter("i", i), new AnalyticsParameter("pad", padding)]);
        // Deleted rows leave free pages inside the file, so its length need not shrink. Pages in
        // use times page size gives the bytes that rows still occupy.
        long live = Scalar("SELECT (SELECT page_count FROM pragma_page_count) - (SELECT freelist_count FROM pragma_freelist_count)") * Scalar("SELECT page_size FROM pragma_page_size");
        Assert.True(live <= AnalyticsDatabase.MaxBytes, "live bytes " + live);
        // The newest row survives and row 0 is gone, so the trimming took the old end.
        Assert.Equal(5999, Scalar("SELECT MAX(json_extract(params, '$.i')) FROM events WHERE name = 'bulk'"));
        Assert.True(Scalar("SELECT MIN(json_extract(params, '$.i')) FROM events WHERE name = 'bulk'") > 0);
    }

    [Theory]
    [InlineData("Could not find file '/home/ann/.local/share/bumpfall/settings.json'.", "Could not find file 'settings.json'.")]
    [InlineData("   at Ortelo.Main.Load() in /work/src/Game/game/Main.cs:line 12", "   at Ortelo.Main.Load() in Main.cs:line 12")]
    [InlineData(@"Access to the path 'C:\Users\Ann\AppData\Local\bumpfall\analytics.db' is denied.", "Access to the path 'analytics.db' is denied.")]
    [InlineData("~/games/bumpfall/bumpfall.log is full", "bumpfall.log is full")]
    [InlineData("level 3/5 cleared in 2.5 s", "level 3/5 cleared in 2.5 s")]
    [InlineData("Levels/Level_3: missing nested template 'Enemies/X'", "Levels/Level_3: missing nested template 'Enemies/X'")]
    public void Text_parameters_lose_their_folders_but_not_resource_paths(string message, string stored)
    {
        LocalAnalytics.LogEvent("zq_exception", [new AnalyticsParameter("message", message)]);
        using var c = Open();
        Assert.True(AnalyticsDatabase.Flush(TimeSpan.FromSeconds(10)));
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT json_extract(params, '$.message') FROM events WHERE name = 'zq_exception'";
        Assert.Equal(stored, (string)cmd.ExecuteScalar()!);
    }
}
