/*
 * Handles what happens around a level: frame-time revision and analytics at its start and end,
 * then interstitial and rewarded ads with the sound faded out and back. Level time and frame count
 * run from one OnLevelStart to the next, and the interstitial timer decides when an ad is due. The
 * ad methods are coroutines, so the caller must run them to the end for the volume to come back.
 */
using System.Collections;

namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    public void OnLevelStart(bool sendEvent, bool enableOpaqueTextureThisLevelOnly)
    {
        // Uses the counters of the play that just ended, so it must run before they are cleared.
        // Plays shorter than the threshold are ignored as too small a sample; 10 s over 600 frames
        // gives an average of 16.7 ms.
        if (levelTime >= resolutionSettings.resolutionUpdateTimeThreshold && levelFrames > 0)
            TryChangeResolution(levelTime * 1000.0 / levelFrames, downOnly: false);
        levelTime = 0;
        levelFrames = 0;
        if (sendEvent) analytics?.AddEvent(Analytics.EventType.LevelStart, [new Analytics.Param("total_play_time", saveData.totalPlayTime)]);
        // Also stores the frame-rate history that TryChangeResolution updates but does not save
        // itself when the settings stay the same.
        Save();
        // Comes after the revision, which may apply another pipeline asset; set earlier, the flag
        // could land on the replaced one. It is written at every level start, so it lasts for one
        // level.
        RenderPipeline.Current.SupportsCameraOpaqueTexture = enableOpaqueTextureThisLevelOnly;
    }

    public void OnLevelEnd(bool sendEvent) => SendLevelEvent(sendEvent, Analytics.EventType.LevelEnd, null);

    public void OnPastLevelEnd(bool sendEvent) => SendLevelEvent(sendEvent, Analytics.EventType.Custom, "zq_past_level_end");

    public void OnLevelFail(bool sendEvent) => SendLevelEvent(sendEvent, Analytics.EventType.Custom, "zq_level_fail");

    public void OnPastLevelFail(bool sendEvent) => SendLevelEvent(sendEvent, Analytics.EventType.Custom, "zq_past_level_fail");

    void SendLevelEvent(bool sendEvent, Analytics.EventType type, string? name)
    {
        if (!sendEvent) return;
        float avg = levelTime / levelFrames;
        analytics?.AddEvent(type, name, [
            new Analytics.Param("level_time", (double)levelTime),
            new Analytics.Param("avg_frame_time", (double)avg),
            new Analytics.Param("total_play_time", saveData.totalPlayTime),
        ]);
    }

    /// <summary>
    /// Looks ahead by additionalTime: with the timer at 50, an interval of 60 and 10 more to come,
    /// the answer is true. It checks the timer alone, so a review request or an absent ad service
    /// can still prevent the ad.
    /// </summary>
    public bool WillShowInterstitial(float interval, float additionalTime) => interstitialTimer + additionalTime >= interval;

    public void ResetInterstitialTimer() => interstitialTimer = 0;

    public IEnumerator CoTryShowInterstitial(float interval, string? placement)
    {
        LastInterstitialShown = false;
        if (noConnectionWindow != null) yield return noConnectionWindow.CoTryShow();
        // The review is asked for once per save record and takes the place of the ad. The flag is
        // set whatever the flow's outcome, and the interstitial timer is left running, so a due ad
        // stays due for the next call.
        if (!saveData.reviewRequested && saveData.totalPlayTime >= reviewRequestTimeInSeconds)
        {
            Log.Info("StoreReview: " + saveData.totalPlayTime + " >= " + reviewRequestTimeInSeconds);
            yield return StoreReview.CoRequestReview();
            analytics?.AddEvent("zq_store_review", []);
            saveData.reviewRequested = true;
            Save();
            yield break;
        }
        if (interstitialTimer < interval || adService == null) yield break;
        float volume = FadeOutForAd();
        yield return adService.CoShowInterstitial(placement);
        FadeBackAfterAd(volume);
        // Only an ad that was really shown restarts the timer; after a failed one the next call
        // may try again at once.
        if (adService.LastAdShown)
        {
            interstitialTimer = 0;
            LastInterstitialShown = true;
        }
    }

    public IEnumerator CoShowRewarded()
    {
        if (adService == null) yield break;
        float volume = FadeOutForAd();
        yield return adService.CoShowRewarded();
        FadeBackAfterAd(volume);
    }

    /// <summary>
    /// Returns the volume read before the fade starts, which the caller must hand to
    /// FadeBackAfterAd. The 0 returned without a sound manager is not used, since the fade back
    /// makes the same check.
    /// </summary>
    float FadeOutForAd()
    {
        if (SoundManager == null) return 0;
        SoundManager.StopAllSe();
        float volume = SoundManager.MasterVolume;
        SoundManager.FadeMasterVolume(SoundManager.SilenceThresholdDb, 0.5f);
        return volume;
    }

    void FadeBackAfterAd(float volume)
    {
        if (SoundManager == null) return;
        SoundManager.ResetAudioDevice();
        SoundManager.FadeMasterVolume(volume, 0.5f);
    }

    public void LoadRewarded() => adService?.LoadRewarded();

    public void HideBanner() => adService?.HideBanner();

    public void InitNoConnectionWindow(int torrelanceSeconds)
    {
        noConnectionWindow = CreateUnderCanvas<NoConnectionWindow>(null, NoConnectionWindowPath);
        noConnectionWindow.ManualStart(torrelanceSeconds);
    }

    public void RequestInAppReviewForDebug() => StoreReview.RequestReview(this, null);
}
