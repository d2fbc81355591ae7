/*
 * Runs the service for a stretch of simulated time and judges it by the rows it leaves in the
 * analytics database. The test plays the game's part by calling the service and the kit from a
 * frame loop, while a writer thread stores the rows. Count therefore flushes the queue before each
 * query and fails if ten seconds are not enough. The second test blocks the database folder and
 * expects one warning and a service that carries on.
 */
using Bumpfall.Services;
using Microsoft.Data.Sqlite;

namespace Bumpfall.Game.Tests.Service;

public sealed class HeadlessRunTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    long Count(string sql)
    {
        Assert.True(AnalyticsDatabase.Flush(TimeSpan.FromSeconds(10)), "analytics rows still queued");
        // With pooling off, disposing the connection releases the file at once instead of keeping
        // it open for reuse.
        using var c = new SqliteConnection("Data Source=" + AnalyticsDatabase.FilePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void Two_simulated_minutes_leave_first_open_level_revenue_and_attribution_rows()
    {
        TestAdNetwork.Configure(new TestAdSettings { LoadDelay = 0.5f, CloseButtonDelay = 1f });
        fx.Start();
        Routine? ad = null;
        for (int i = 0; i < 120 * 60; i++)
        {
            // Levels start at 0, 30, 60 and 90 s and end at 25, 55, 85 and 115 s, which gives the
            // four starts and four ends counted below.
            if (i % (30 * 60) == 0) { fx.Service.OnLevelStart(true, false); fx.Kit.OnLevelStart(); }
            if (i % (30 * 60) == 25 * 60) { fx.Service.OnLevelEnd(true); fx.Kit.OnLevelEnd(false); }
            if (i == 70 * 60) ad = fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(60, null));
            // The close button appears only after its delay has passed in simulated frames, so the
            // press has to come from inside the loop.
            if (ad != null && !ad.IsDone && TestAdNetwork.Showing?.CloseButtonVisible == true) TestAdNetwork.PressClose();
            FrameLoop.RunFrame(1 / 60f);
        }
        Assert.True(fx.Service.LastInterstitialShown, string.Join("\n", fx.Logs.Select(l => l.Message).Where(m => !m.StartsWith("GetDir") && !m.StartsWith("\t"))));
        Assert.Equal(1, Count("SELECT COUNT(*) FROM events WHERE name = 'zq_first_open' AND json_extract(params, '$.install_time') > 0"));
        Assert.Equal(4, Count("SELECT COUNT(*) FROM events WHERE name = 'level_start'"));
        // A frame lasts 1/60 s, about 0.01667, so the average must fall in this range.
        Assert.Equal(4, Count("SELECT COUNT(*) FROM events WHERE name = 'level_end' AND json_extract(params, '$.avg_frame_time') BETWEEN 0.016 AND 0.017"));
        Assert.Equal(1, Count("SELECT COUNT(*) FROM events WHERE name = 'zq_revenue' AND json_extract(params, '$.placement') = 'interstitial'"));
        Assert.True(Count("SELECT COUNT(*) FROM attribution WHERE kind LIKE 'ad_revenue:%' AND currency = 'USD'") >= 1);
        Assert.Equal(1, Count("SELECT COUNT(*) FROM events WHERE name = 'zq_attribution' AND json_extract(params, '$.attr_network') = 'Organic'"));
        Assert.Equal(1, Count("SELECT COUNT(*) FROM user_properties WHERE name = 'test_group_0'"));
        long tracked = Count("SELECT COUNT(*) FROM attribution WHERE kind = 'event'");
        Assert.True(tracked >= 11, "tracked " + tracked); // 4 level starts, 4 level ends, an engagement per 30 s
    }

    [Fact]
    public void An_unwritable_database_is_logged_and_the_game_goes_on()
    {
        string blocker = Path.Combine(fx.Folder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        // A plain file at this path keeps a folder from being made there. It is set before Start
        // so that the service meets the obstacle from the beginning.
        AnalyticsDatabase.DataFolder = blocker;
        fx.Start();
        fx.Run(5f);
        // The warning comes from the writer thread, which a busy machine can hold back past any frame count.
        fx.RunUntilReal(() => fx.Logged("cannot be written"), TimeSpan.FromSeconds(30));
        Assert.True(fx.Ads.Ready);
        Assert.Single(fx.Logs, l => l.Kind == LogKind.Warning && l.Message.Contains("cannot be written"));
    }
}
