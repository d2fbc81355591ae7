/*
 * Runs the ad service against the test network, whose settings decide whether ads load, when they
 * may close and when a reward is due. StartReady configures the network before starting the
 * service, and the tests then advance simulated frames and read timers and flags. Showing an ad is
 * a routine: the tests start it, act on the ad or dialog, and run a little longer so that the
 * routine can finish and set its result.
 */
using Bumpfall.Services;

namespace Bumpfall.Game.Tests.Service;

public sealed class AdServiceTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    void StartReady(TestAdSettings settings)
    {
        TestAdNetwork.Configure(settings);
        fx.Start();
        fx.RunUntil(() => fx.Ads.Ready);
    }

    [Fact]
    public void Load_failures_back_off_2_4_8_up_to_64_seconds_and_a_fill_resets_the_count()
    {
        // With a fill rate of 0 every load fails, so the timer shows nothing but back-off waits.
        StartReady(new TestAdSettings { FillRate = 0, LoadDelay = 0.1f });
        var waits = new List<float>();
        float prev = 0;
        // 9000 frames are 300 s. The first seven waits add up to 190 s, so the eighth begins well
        // inside the limit.
        for (int i = 0; i < 9000 && waits.Count < 8; i++)
        {
            FrameLoop.RunFrame(1 / 30f);
            float t = fx.Ads.InterstitialLoadTimer;
            // The timer counts down, so a jump of more than 0.5 over the last frame marks a new
            // wait and counts it once. The floor of 1.5 lies below the shortest wait of 2 s.
            if (t > 1.5f && t > prev + 0.5f) waits.Add(MathF.Round(t));
            prev = t;
        }
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], waits);
        TestAdNetwork.Settings.FillRate = 1;
        fx.RunUntil(() => fx.Ads.InterstitialReady, 20000, 1 / 30f);
        Assert.Equal(0, fx.Ads.InterstitialLoadFailCount);
    }

    [Fact]
    public void Offline_load_retries_after_two_seconds_without_asking_the_network()
    {
        StartReady(new TestAdSettings());
        NetworkReachability.Override = false;
        fx.Run(0.1f);
        // The timer may already have lost up to 0.1 s, hence a range and not exactly 2.
        Assert.InRange(fx.Ads.InterstitialLoadTimer, 1.7f, 2f);
        // 2.1 s outlast the first wait, so a second one is running; had the back-off grown, the
        // timer would read close to 4.
        fx.Run(2.1f);
        Assert.InRange(fx.Ads.InterstitialLoadTimer, 1.7f, 2f); // count reset each time while offline
    }

    [Fact]
    public void A_stuck_ad_offers_the_emergency_button_which_counts_as_shown()
    {
        StartReady(new TestAdSettings { NeverCloses = true, LoadDelay = 0.1f });
        fx.RunUntil(() => fx.Ads.InterstitialReady);
        // An interval of 0 removes the pacing wait. The routine runs up to its first pause at
        // once, so AdPlaying is set without another frame.
        var routine = fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(0, null));
        Assert.True(fx.Service.AdPlaying);
        double played = fx.Service.CurrentSaveData.totalPlayTime;
        fx.Run(4f);
        Assert.False(fx.Ads.AnyVisible);
        // Play time stands still while an ad is up.
        Assert.Equal(played, fx.Service.CurrentSaveData.totalPlayTime);
        // The button is absent after 4 s and present after 5.1 s.
        fx.Run(1.1f);
        Assert.True(fx.Ads.AnyVisible && fx.Service.CanvasEnabled);
        fx.Ads.PressEmergencyButton();
        fx.Run(0.05f);
        Assert.True(routine.IsDone);
        Assert.True(fx.Service.LastInterstitialShown);
        // The pacing timer restarts, just as after an ad closed normally.
        Assert.Equal(0f, fx.Service.InterstitialTimer, 0.1f);
        Assert.False(fx.Ads.AnyVisible);
    }

    [Fact]
    public void Pacing_waits_for_the_interval_and_not_ready_keeps_the_timer()
    {
        StartReady(new TestAdSettings { FillRate = 0 });
        fx.Run(1f);
        // Only about a second has passed of the 60 asked for, so the routine ends at once.
        var r = fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(60, null));
        Assert.True(r.IsDone);
        Assert.False(fx.Service.LastInterstitialShown);
        // Now the interval is over but no ad is loaded. The timer must not restart, or the next
        // ready ad would have to wait another 60 s.
        fx.Run(60f);
        float before = fx.Service.InterstitialTimer;
        fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(60, null));
        Assert.False(fx.Service.LastInterstitialShown);
        Assert.True(fx.Service.InterstitialTimer >= before);
    }

    [Fact]
    public void Review_comes_first_once_then_interstitials()
    {
        StartReady(new TestAdSettings { LoadDelay = 0.1f, CloseButtonDelay = 0.5f });
        fx.RunUntil(() => fx.Ads.InterstitialReady);
        // Enough play time for the review to be due, so it goes ahead of the interstitial that is
        // already loaded.
        fx.Service.CurrentSaveData.totalPlayTime = 1300;
        var r = fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(0, null));
        Assert.True(LocalStoreReview.DialogVisible);
        Assert.False(fx.Service.AdPlaying);
        LocalStoreReview.CloseDialog();
        fx.Run(0.05f);
        Assert.True(r.IsDone);
        // This flag in the save data makes the second call go on to the ad.
        Assert.True(fx.Service.CurrentSaveData.reviewRequested);
        Assert.False(fx.Service.LastInterstitialShown);
        r = fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(0, null));
        Assert.True(fx.Service.AdPlaying);
        // Clicks leave the ad open; it ends only through PressClose, which works once the 0.5 s
        // close delay is over.
        TestAdNetwork.ClickAd();
        TestAdNetwork.ClickAd();
        fx.Run(0.6f);
        Assert.True(TestAdNetwork.PressClose());
        fx.Run(0.05f);
        Assert.True(fx.Service.LastInterstitialShown);
    }

    [Fact]
    public void Auto_close_ends_the_review_dialog_and_the_interstitial_after_their_shortest_time_only()
    {
        StartReady(new TestAdSettings { LoadDelay = 0.1f, CloseButtonDelay = 1.5f });
        TestAdNetwork.AutoClose = true;
        LocalStoreReview.AutoClose = true;
        fx.RunUntil(() => fx.Ads.InterstitialReady);
        fx.Service.CurrentSaveData.totalPlayTime = 1300;
        var r = fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(0, null));
        // Stops 0.2 s short of the delay; the next 0.3 s lead 0.1 s past it.
        fx.Run(LocalStoreReview.AutoCloseDelay - 0.2f);
        Assert.True(LocalStoreReview.DialogVisible);
        fx.Run(0.3f);
        Assert.False(LocalStoreReview.DialogVisible);
        fx.Run(0.05f);
        Assert.True(r.IsDone);

        r = fx.Service.StartRoutine(fx.Service.CoTryShowInterstitial(0, null));
        Assert.True(fx.Service.AdPlaying);
        // The close delay is 1.5 s: the ad must still show at 1.3 s and be gone at 1.7 s.
        fx.Run(1.3f);
        Assert.NotNull(TestAdNetwork.Showing);
        fx.Run(0.4f);
        Assert.Null(TestAdNetwork.Showing);
        fx.Run(0.05f);
        Assert.True(r.IsDone);
        Assert.True(fx.Service.LastInterstitialShown);
    }

    [Fact]
    public void Rewarded_watched_to_the_reward_goes_idle_until_asked_again()
    {
        StartReady(new TestAdSettings { LoadDelay = 0.1f, CloseButtonDelay = 0.2f, RewardTime = 0.5f });
        // A hugely negative timer means idle: no rewarded ad is loaded until LoadRewarded asks for
        // one.
        Assert.True(fx.Ads.RewardedLoadTimer <= -1e10f);
        fx.Service.LoadRewarded();
        fx.RunUntil(() => fx.Service.RewardedReady);
        fx.Service.StartRoutine(fx.Service.CoShowRewarded());
        // 0.6 s pass both the close delay and the 0.5 s reward time, so closing now still leaves
        // the reward received.
        fx.Run(0.6f);
        TestAdNetwork.PressClose();
        fx.Run(0.05f);
        Assert.True(fx.Service.LastRewardedReceived);
        Assert.True(fx.Ads.RewardedLoadTimer <= -1e10f);
    }
}
