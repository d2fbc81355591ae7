/*
 * Keeps one timer for each full-screen ad type, and the timer's value is the load state: far below
 * zero is idle, a positive number is seconds until the next request, 0 is loading and
 * float.MaxValue is loaded. CoStart initialises the network, installs the callbacks and sets
 * ready; before that ManualUpdate does nothing. From then on ManualUpdate counts down, requests
 * loads and polls for finished ones, while failures put the timer back to a retry delay. The
 * interstitial countdown stands still while a rewarded ad is queued or loading.
 */
using System.Collections;
using Bumpfall.Services;

namespace Ortelo.HyperCasual;

/// <summary>Loads, shows and accounts for interstitial, rewarded and banner ads through the mediation SDK.</summary>
public sealed partial class AdService : Component
{
    /// <summary>
    /// Bounds the real delays on both sides: timer values beyond plus or minus this mark loaded and
    /// idle.
    /// </summary>
    const float Loaded = 1e10f;

    [SerializeField] float emergencyNextButtonWaitTime = 5f;
    [SerializeField] Button? emergencyNextButton;
    bool emergencyButtonVisible;
    bool emergencyButtonHooked;
    [SerializeField] float checkLoadStateInterval = 1f;

    public bool Playing { get; private set; }
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }

    /// <summary>The full-screen button that ends a stuck ad.</summary>
    public bool EmergencyButtonVisible
    {
        get => emergencyButtonVisible;
        private set
        {
            emergencyButtonVisible = value;
            emergencyNextButton?.SceneObject.SetActive(value);
        }
    }

    SystemService? systemService;
    Analytics? analytics;
    AdKeys adKeys = new();
    bool ready;
    int interstitialLoadFailCount, rewardedLoadFailCount;
    float interstitialLoadTimer, rewardedLoadTimer = -float.MaxValue;
    float loadStateCheckTimer;
    /// <summary>
    /// HideBanner only records the wish; ManualUpdate carries it out once the service is ready.
    /// </summary>
    bool bannerDisableRequested;
    bool currentBannerClicked;
    bool currentFullScreenAdClicked;

    public float EmergencyNextButtonWaitTime { get => emergencyNextButtonWaitTime; set => emergencyNextButtonWaitTime = value; }
    public float CheckLoadStateInterval => checkLoadStateInterval;
    public bool Ready => ready;
    public float InterstitialLoadTimer => interstitialLoadTimer;
    public float RewardedLoadTimer => rewardedLoadTimer;
    public int InterstitialLoadFailCount => interstitialLoadFailCount;

    public bool RewardedReady => rewardedLoadTimer > Loaded;
    public bool InterstitialReady => interstitialLoadTimer > Loaded;
    public bool AnyVisible => EmergencyButtonVisible;
    public bool IsRewardedQueued => rewardedLoadTimer > -Loaded && rewardedLoadTimer < Loaded;
    public bool IsInterstitialQueued => interstitialLoadTimer > -Loaded && interstitialLoadTimer < Loaded;
    public bool IsRewardedLoading => rewardedLoadTimer > -Loaded && rewardedLoadTimer <= 0;
    public bool IsInterstitialLoading => interstitialLoadTimer > -Loaded && interstitialLoadTimer <= 0;

    static bool Settled(float t) => t >= Loaded || t <= -Loaded;
    static bool Waiting(float t) => t > 0 && t < Loaded;
    static bool Has(string? id) => !string.IsNullOrEmpty(id);

    public void LoadRewarded()
    {
        // Loaded or loading needs no request. An idle timer is queued, and a retry delay of 32 s
        // is cut short to 0.001 s.
        if (rewardedLoadTimer > Loaded || (rewardedLoadTimer > -Loaded && rewardedLoadTimer <= 0)) return;
        rewardedLoadTimer = 0.001f;
    }

    public void HideBanner() => bannerDisableRequested = true;

    public void ShowMediationDebugger() => TestAdNetwork.ShowMediationDebugger();

    public void ShowCreativeDebugger() => TestAdNetwork.ShowCreativeDebugger();

    public void ResetAudioDevice() => AudioSystem.Backend.Reset();

    /// <summary>The emergency button's click: the ad counts as closed.</summary>
    public void PressEmergencyButton()
    {
        // Without this a press while the button is hidden would mark an ad as shown.
        if (!EmergencyButtonVisible) return;
        // CoWaitAd sees this on its next pass, resets the audio device and ends the wait.
        Playing = false;
        LastAdShown = true;
        EmergencyButtonVisible = false;
        TestAdNetwork.Abandon();
    }

    public IEnumerator CoStart(SystemService systemService, Analytics analytics, AdKeys adKeys)
    {
        this.systemService = systemService;
        this.analytics = analytics;
        this.adKeys = adKeys;
        loadStateCheckTimer = checkLoadStateInterval;
        rewardedLoadTimer = -float.MaxValue;
        // The flag keeps a repeated CoStart from adding the click handler twice.
        if (emergencyNextButton != null && !emergencyButtonHooked)
        {
            emergencyNextButton.OnClick += PressEmergencyButton;
            emergencyButtonHooked = true;
        }
        EmergencyButtonVisible = false;
        yield return CoInitializeSdk();
        // Set last, because ManualUpdate relies on the keys and callbacks set up above.
        ready = true;
    }

    IEnumerator CoInitializeSdk()
    {
        TestAdNetwork.Initialize();
        while (!TestAdNetwork.IsInitialized) yield return null;
        SetUpCallbacks();
        // A missing country code becomes an empty string and counts as not in China.
        string country = (TestAdNetwork.CountryCode ?? "").ToUpperInvariant();
        IsInChina = country.Contains("CN") || country.Contains("CHN") || country.Contains("CHINA");
        systemService?.CheckAdjustNewAttStatus();
    }

    public void ManualUpdate()
    {
        if (!ready) return;
        float dt = Time.UnscaledDeltaTime;
        // While a rewarded ad is loading neither branch runs, so the interstitial timer keeps its
        // value.
        if (Settled(rewardedLoadTimer))
        {
            if (Waiting(interstitialLoadTimer))
            {
                interstitialLoadTimer -= dt;
                if (interstitialLoadTimer <= 0) RequestInterstitialLoad();
            }
        }
        else if (Waiting(rewardedLoadTimer))
        {
            rewardedLoadTimer -= dt;
            if (rewardedLoadTimer <= 0) RequestRewardedLoad();
        }
        loadStateCheckTimer -= dt;
        // Loaded ads are found by polling, not by a callback, so readiness can lag by about
        // checkLoadStateInterval, 1 s by default.
        if (loadStateCheckTimer <= 0)
        {
            if (IsRewardedLoading) PollRewarded();
            if (IsInterstitialLoading) PollInterstitial();
            loadStateCheckTimer = checkLoadStateInterval;
        }
        if (bannerDisableRequested && Has(adKeys.MaxBannerAdUnitId))
        {
            TestAdNetwork.HideBanner(adKeys.MaxBannerAdUnitId!);
            bannerDisableRequested = false;
        }
    }

    void RequestInterstitialLoad()
    {
        if (!NetworkReachability.IsOnline)
        {
            // Being offline does not lengthen the delay: the count restarts, becomes 1 in the call
            // below, and the next try comes after 2 s.
            interstitialLoadFailCount = 0;
            OnInterstitialLoadFailed();
            return;
        }
        TestAdNetwork.LoadInterstitial(adKeys.MaxInterstitialAdUnitId!);
        // 0 marks the load as running, so the poll starts looking for it.
        interstitialLoadTimer = 0;
    }

    void RequestRewardedLoad()
    {
        if (!NetworkReachability.IsOnline)
        {
            rewardedLoadFailCount = 0;
            OnRewardedLoadFailed();
            return;
        }
        Log.Info("LoadRewarded");
        TestAdNetwork.LoadRewardedAd(adKeys.MaxRewardedAdUnitId!);
        rewardedLoadTimer = 0;
    }

    void PollInterstitial()
    {
        if (Has(adKeys.MaxInterstitialAdUnitId) && TestAdNetwork.IsInterstitialReady(adKeys.MaxInterstitialAdUnitId!))
        {
            interstitialLoadFailCount = 0;
            interstitialLoadTimer = float.MaxValue;
        }
    }

    void PollRewarded()
    {
        if (Has(adKeys.MaxRewardedAdUnitId) && TestAdNetwork.IsRewardedAdReady(adKeys.MaxRewardedAdUnitId!))
        {
            rewardedLoadFailCount = 0;
            rewardedLoadTimer = float.MaxValue;
        }
    }

    void OnInterstitialLoadFailed()
    {
        interstitialLoadFailCount++;
        // The delay doubles from 2 s with each failure in a row and stops growing at the sixth: 2,
        // 4, 8, 16, 32, 64, 64.
        interstitialLoadTimer = MathF.Pow(2, Math.Min(interstitialLoadFailCount, 6));
        Log.Info("Interstitial Load Failed: " + interstitialLoadFailCount + " t=" + interstitialLoadTimer);
    }

    void OnRewardedLoadFailed()
    {
        rewardedLoadFailCount++;
        rewardedLoadTimer = MathF.Pow(2, Math.Min(rewardedLoadFailCount, 6));
        Log.Info("Rewarded Load Failed: " + rewardedLoadFailCount + " t=" + rewardedLoadTimer);
    }
}
