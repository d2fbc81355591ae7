using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>
/// The advertisement mediation SDK stand-in: initialises over a few frames, loads interstitial and
/// rewarded ads with a delay and a fill rate, shows a full-screen test ad in the window with a
/// close button after a few seconds, and a banner at the bottom centre. Callbacks come on the main thread.
/// </summary>
public static partial class TestAdNetwork
{
    public const string NetworkName = "TestNetwork";

    sealed class Slot
    {
        public float LoadCountdown = -1;
        public bool Ready;
    }

    static readonly Dictionary<string, Slot> slots = new();
    static Random random = new(1);
    static int initFramesLeft = -1;

    public static TestAdSettings Settings { get; private set; } = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>
    /// Close full-screen ads as soon as their close button shows (a rewarded ad once its reward is
    /// earned): headless runs and bots have nobody to press it. Off after <see cref="Reset"/>.
    /// </summary>
    public static bool AutoClose { get; set; }

    public static string CountryCode => Settings.CountryCode;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static ShownAd? Showing { get; private set; }

    public static bool MediationDebuggerVisible { get; private set; }

    public static bool CreativeDebuggerVisible { get; private set; }

    public static event Action<string, AdInfo>? OnBannerLoaded;
    public static event Action<string, AdInfo>? OnBannerRevenuePaid;
    public static event Action<string, AdInfo>? OnBannerClicked;
    public static event Action<string, AdErrorInfo, AdInfo>? OnInterstitialDisplayFailed;
    public static event Action<string, AdInfo>? OnInterstitialHidden;
    public static event Action<string, AdInfo>? OnInterstitialRevenuePaid;
    public static event Action<string, AdErrorInfo>? OnInterstitialLoadFailed;
    public static event Action<string, AdInfo>? OnInterstitialClicked;
    public static event Action<string, AdErrorInfo, AdInfo>? OnRewardedDisplayFailed;
    public static event Action<string, AdInfo>? OnRewardedHidden;
    public static event Action<string, AdInfo>? OnRewardedRevenuePaid;
    public static event Action<string, AdErrorInfo>? OnRewardedLoadFailed;
    public static event Action<string, AdInfo>? OnRewardedClicked;
    public static event Action<string, AdInfo>? OnRewardedReceivedReward;

    /// <summary>Uses these settings from now on (tests and the --test-ads flag).</summary>
    public static void Configure(TestAdSettings settings)
    {
        Settings = settings;
        random = new Random(settings.Seed);
        if (settings.Offline) NetworkReachability.Override = false;
    }

    public static void Initialize()
    {
        if (initFramesLeft >= 0 || IsInitialized) return;
        initFramesLeft = Math.Max(0, Settings.InitializationFrames);
        ServiceDispatcher.Register(Tick);
        TestOverlay.Ensure();
    }

    public static void LoadInterstitial(string adUnitId) => Load(adUnitId);

    public static void LoadRewardedAd(string adUnitId) => Load(adUnitId);

    public static bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public static bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public static void ShowInterstitial(string adUnitId, string? placement) => Show(AdKind.Interstitial, adUnitId, placement);

    public static void ShowRewardedAd(string adUnitId) => Show(AdKind.Rewarded, adUnitId, null);

    public static void ShowMediationDebugger() => MediationDebuggerVisible = true;

    public static void ShowCreativeDebugger() => CreativeDebuggerVisible = true;

    public static void HideDebuggers() => MediationDebuggerVisible = CreativeDebuggerVisible = false;

    static void Load(string adUnitId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(adUnitId)) return;
        var slot = SlotOf(adUnitId);
        if (slot.Ready || slot.LoadCountdown >= 0) return;
        slot.LoadCountdown = Settings.LoadDelay;
    }

    static bool IsReady(string adUnitId) => !string.IsNullOrEmpty(adUnitId) && slots.TryGetValue(adUnitId, out var s) && s.Ready;

    static Slot SlotOf(string id)
    {
        if (!slots.TryGetValue(id, out var s)) slots[id] = s = new Slot();
        return s;
    }

    static void Show(AdKind kind, string adUnitId, string? placement)
    {
        var info = new AdInfo(adUnitId, NetworkName, placement, kind == AdKind.Interstitial ? Settings.InterstitialRevenue : Settings.RewardedRevenue);
        if (Showing != null || !IsReady(adUnitId) || random.NextDouble() < Settings.DisplayFailureRate)
        {
            var error = new AdErrorInfo(-23, Showing != null ? "another ad is showing" : "display failed");
            if (kind == AdKind.Interstitial) OnInterstitialDisplayFailed?.Invoke(adUnitId, error, info);
            else OnRewardedDisplayFailed?.Invoke(adUnitId, error, info);
            return;
        }
        SlotOf(adUnitId).Ready = false;
        Showing = new ShownAd(kind, info);
        // Impression-level revenue arrives when the ad is displayed.
        if (kind == AdKind.Interstitial) OnInterstitialRevenuePaid?.Invoke(adUnitId, info);
        else OnRewardedRevenuePaid?.Invoke(adUnitId, info);
    }

    /// <summary>The player taps the ad's close button; nothing happens before it is offered.</summary>
    public static bool PressClose()
    {
        var ad = Showing;
        if (ad == null || !ad.CloseButtonVisible) return false;
        Showing = null;
        if (ad.Kind == AdKind.Rewarded)
        {
            if (ad.Elapsed >= Settings.RewardTime) OnRewardedReceivedReward?.Invoke(ad.Info.AdUnitIdentifier, ad.Info);
            OnRewardedHidden?.Invoke(ad.Info.AdUnitIdentifier, ad.Info);
        }
        else
        {
            OnInterstitialHidden?.Invoke(ad.Info.AdUnitIdentifier, ad.Info);
        }
        return true;
    }

    /// <summary>The player taps the ad itself.</summary>
    public static void ClickAd()
    {
        var ad = Showing;
        if (ad == null) return;
        if (ad.Kind == AdKind.Rewarded) OnRewardedClicked?.Invoke(ad.Info.AdUnitIdentifier, ad.Info);
        else OnInterstitialClicked?.Invoke(ad.Info.AdUnitIdentifier, ad.Info);
    }

    /// <summary>Drops an ad that is still on screen without callbacks (the app took the screen back).</summary>
    public static void Abandon() => Showing = null;

    static void Tick(float dt)
    {
        if (!IsInitialized)
        {
            if (initFramesLeft < 0) return;
            if (initFramesLeft-- > 0) return;
            IsInitialized = true;
            Log.Info("TestAdNetwork: initialised, country " + CountryCode);
        }
        if (Showing != null)
        {
            Showing.Elapsed += dt;
            Showing.CloseButtonVisible = !Settings.NeverCloses && Showing.Elapsed >= Settings.CloseButtonDelay;
            if (AutoClose && Showing.CloseButtonVisible && (Showing.Kind != AdKind.Rewarded || Showing.Elapsed >= Settings.RewardTime)) PressClose();
        }
        foreach (var (id, slot) in slots)
        {
            if (slot.LoadCountdown < 0) continue;
            slot.LoadCountdown -= dt;
            if (slot.LoadCountdown > 0) continue;
            slot.LoadCountdown = -1;
            if (!NetworkReachability.IsOnline || random.NextDouble() >= Settings.FillRate)
            {
                var error = new AdErrorInfo(204, NetworkReachability.IsOnline ? "no fill" : "no connection");
                if (IsBanner(id)) continue;
                if (rewardedIds.Contains(id)) OnRewardedLoadFailed?.Invoke(id, error);
                else OnInterstitialLoadFailed?.Invoke(id, error);
                continue;
            }
            slot.Ready = true;
        }
        TickBanner(dt);
    }

    /// <summary>Forgets every ad, listener and setting; for tests starting afresh.</summary>
    public static void Reset()
    {
        slots.Clear();
        rewardedIds.Clear();
        IsInitialized = false;
        AutoClose = false;
        initFramesLeft = -1;
        Showing = null;
        HideDebuggers();
        Settings = new TestAdSettings();
        random = new Random(1);
        ResetBanner();
        OnBannerLoaded = OnBannerRevenuePaid = OnBannerClicked = null;
        OnInterstitialDisplayFailed = OnRewardedDisplayFailed = null;
        OnInterstitialHidden = OnInterstitialRevenuePaid = OnInterstitialClicked = null;
        OnRewardedHidden = OnRewardedRevenuePaid = OnRewardedClicked = OnRewardedReceivedReward = null;
        OnInterstitialLoadFailed = OnRewardedLoadFailed = null;
    }
}
