/*
 * Simulates the single banner of the test network. CreateBanner names the unit, and TickBanner,
 * called from Tick once the network is initialised, reports its load and then revenue at each
 * refresh while it is visible. ShowBanner and HideBanner ignore an id other than the one created
 * last, so creation comes first.
 */
using Bumpfall.Engine;

namespace Bumpfall.Services;

public static partial class TestAdNetwork
{
    /// <summary>
    /// Tick sends a failed load of an id missing here to the interstitial callback, unless it is
    /// the banner's.
    /// </summary>
    static readonly HashSet<string> rewardedIds = new();
    static string? bannerId;
    static bool bannerLoaded;
    static float bannerClock;

    public static bool BannerVisible { get; private set; }

    public static Color BannerBackground { get; private set; }

    /// <summary>Marks a unit id as rewarded, so that its load failures reach the rewarded callback.</summary>
    public static void RegisterRewardedUnit(string adUnitId) => rewardedIds.Add(adUnitId);

    public static void CreateBanner(string adUnitId, BannerPosition position)
    {
        bannerId = adUnitId;
        bannerLoaded = false;
        bannerClock = 0;
    }

    public static void SetBannerBackgroundColor(string adUnitId, Color color) => BannerBackground = color;

    public static void ShowBanner(string adUnitId) { if (adUnitId == bannerId) BannerVisible = true; }

    public static void HideBanner(string adUnitId) { if (adUnitId == bannerId) BannerVisible = false; }

    public static void ClickBanner()
    {
        if (bannerId != null && BannerVisible) OnBannerClicked?.Invoke(bannerId, new AdInfo(bannerId, NetworkName, null, 0));
    }

    static bool IsBanner(string id) => id == bannerId;

    static void TickBanner(float dt)
    {
        // Offline the clock stands still, so the countdown resumes where it left off.
        if (bannerId == null || !NetworkReachability.IsOnline) return;
        bannerClock -= dt;
        if (bannerClock > 0) return;
        bannerClock = Settings.BannerRefresh;
        var info = new AdInfo(bannerId, NetworkName, null, Settings.BannerRevenue);
        if (!bannerLoaded)
        {
            bannerLoaded = true;
            OnBannerLoaded?.Invoke(bannerId, info);
        }
        // Read after the load callback, so a handler that shows the banner there gets revenue in
        // the same tick.
        if (BannerVisible) OnBannerRevenuePaid?.Invoke(bannerId, info);
    }

    static void ResetBanner()
    {
        bannerId = null;
        bannerLoaded = false;
        BannerVisible = false;
        bannerClock = 0f;
        BannerBackground = default;
    }
}
