/*
 * Runs full-screen ads as coroutines and turns the ad network's callbacks into the state those
 * coroutines watch. A show method sets Playing, starts the ad and waits in CoWaitAd until a hidden
 * or failed callback, or the emergency button, clears Playing. The full-screen callbacks also set
 * the load timers that ManualUpdate counts down. SetUpCallbacks needs an initialised network and
 * the ad keys, and ad units without an id get no handlers.
 */
using System.Collections;
using Bumpfall.Services;

namespace Ortelo.HyperCasual;

public sealed partial class AdService
{
    public IEnumerator CoShowInterstitial(string? placement)
    {
        // A second call while an ad plays ends here and leaves the running ad's results untouched.
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        if (Has(adKeys.MaxInterstitialAdUnitId))
        {
            if (InterstitialReady)
            {
                // Set before the show call, so a callback that fires inside it can clear the flag
                // and the wait ends at once.
                Playing = true;
                currentFullScreenAdClicked = false;
                TestAdNetwork.ShowInterstitial(adKeys.MaxInterstitialAdUnitId!, placement);
                yield return CoWaitAd();
            }
            else
            {
                analytics?.AddEvent("zq_interstitial_not_ready", []);
            }
        }
        EmergencyButtonVisible = false;
    }

    public IEnumerator CoShowRewarded()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        // Cleared so that the flag speaks for this show; the rewarded callbacks read it to choose
        // the next load state.
        LastRewardedReceived = false;
        if (Has(adKeys.MaxRewardedAdUnitId) && RewardedReady)
        {
            Playing = true;
            currentFullScreenAdClicked = false;
            TestAdNetwork.ShowRewardedAd(adKeys.MaxRewardedAdUnitId!);
            yield return CoWaitAd();
        }
        EmergencyButtonVisible = false;
    }

    IEnumerator CoWaitAd()
    {
        float t = 0;
        while (true)
        {
            if (!Playing)
            {
                ResetAudioDevice();
                yield break;
            }
            // Unscaled time keeps counting when the game's time scale is 0.
            t += Time.UnscaledDeltaTime;
            if (t >= emergencyNextButtonWaitTime) EmergencyButtonVisible = true;
            yield return null;
        }
    }

    void SetUpCallbacks()
    {
        if (Has(adKeys.MaxBannerAdUnitId))
        {
            TestAdNetwork.OnBannerRevenuePaid += OnBannerRevenuePaid;
            TestAdNetwork.OnBannerClicked += OnBannerClicked;
            TestAdNetwork.OnBannerLoaded += OnBannerFirstLoaded;
            TestAdNetwork.CreateBanner(adKeys.MaxBannerAdUnitId!, BannerPosition.BottomCenter);
            TestAdNetwork.SetBannerBackgroundColor(adKeys.MaxBannerAdUnitId!, new Color(0.75f, 0.75f, 0.75f, 0.75f));
        }
        if (Has(adKeys.MaxInterstitialAdUnitId))
        {
            TestAdNetwork.OnInterstitialDisplayFailed += (_, _, _) =>
            {
                analytics?.AddErrorEvent("AddService.InterstitialDisplayFailed");
                Playing = false;
                // A tiny positive value means queued, and the countdown in ManualUpdate then
                // requests the load; 0 would read as already loading.
                interstitialLoadTimer = 0.001f;
            };
            TestAdNetwork.OnInterstitialHidden += (_, _) =>
            {
                Playing = false;
                LastAdShown = true;
                interstitialLoadTimer = 0.001f;
            };
            TestAdNetwork.OnInterstitialRevenuePaid += (_, info) => OnRevenuePaid("interstitial", info);
            TestAdNetwork.OnInterstitialLoadFailed += (_, _) => OnInterstitialLoadFailed();
            TestAdNetwork.OnInterstitialClicked += (_, _) => OnFullScreenClicked("interstitial");
            // Queues the first interstitial at once, whereas a rewarded ad waits for LoadRewarded.
            interstitialLoadTimer = 0.001f;
        }
        if (Has(adKeys.MaxRewardedAdUnitId))
        {
            TestAdNetwork.RegisterRewardedUnit(adKeys.MaxRewardedAdUnitId!);
            TestAdNetwork.OnRewardedDisplayFailed += (_, _, _) =>
            {
                analytics?.AddErrorEvent("AddService.RewardedDisplayFailed");
                Playing = false;
                rewardedLoadTimer = LastRewardedReceived ? -float.MaxValue : 0.001f;
            };
            TestAdNetwork.OnRewardedHidden += (_, _) =>
            {
                Playing = false;
                LastAdShown = true;
                // After a reward the timer goes idle and nothing loads until LoadRewarded is
                // called; an ad closed without one is queued again. This relies on the reward
                // callback having come before this one.
                rewardedLoadTimer = LastRewardedReceived ? -float.MaxValue : 0.001f;
            };
            TestAdNetwork.OnRewardedRevenuePaid += (_, info) => OnRevenuePaid("rewarded", info);
            TestAdNetwork.OnRewardedReceivedReward += (_, _) => LastRewardedReceived = true;
            TestAdNetwork.OnRewardedLoadFailed += (_, _) => OnRewardedLoadFailed();
            TestAdNetwork.OnRewardedClicked += (_, _) => OnFullScreenClicked("rewarded");
        }
    }

    void OnBannerFirstLoaded(string adUnitId, AdInfo info)
    {
        TestAdNetwork.ShowBanner(adUnitId);
        // Only the first load shows the banner, so a later load does not bring back a hidden one.
        TestAdNetwork.OnBannerLoaded -= OnBannerFirstLoaded;
    }

    void OnBannerRevenuePaid(string adUnitId, AdInfo info)
    {
        // A new revenue callback allows one more click event; repeated clicks before it are
        // dropped.
        currentBannerClicked = false;
        OnRevenuePaid("banner", info);
    }

    void OnBannerClicked(string adUnitId, AdInfo info)
    {
        if (currentBannerClicked) return;
        currentBannerClicked = true;
        analytics?.AddEvent("zq_ad_click", [new Analytics.Param("placement", "banner")]);
    }

    void OnRevenuePaid(string placement, AdInfo info)
    {
        if (info.Revenue <= 0) return;
        analytics?.AddRevenueEvent(placement, info.Revenue, info.NetworkName, info.AdUnitIdentifier, info.Placement);
    }

    void OnFullScreenClicked(string placement)
    {
        if (currentFullScreenAdClicked) return;
        currentFullScreenAdClicked = true;
        analytics?.AddEvent("zq_ad_click", [new Analytics.Param("placement", placement)]);
    }
}
