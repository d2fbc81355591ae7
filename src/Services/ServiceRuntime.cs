namespace Bumpfall.Services;

/// <summary>The one reset of the local service stand-ins: every static back to its start value, in a fixed order.</summary>
public static class ServiceRuntime
{
    /// <summary>
    /// Ads, analytics, attribution, review and reachability back to their start values. The analytics
    /// writer thread keeps running (it owns no state of a run) but forgets its data folder.
    /// </summary>
    public static void Reset()
    {
        TestAdNetwork.Reset();
        LocalAnalytics.Reset();
        AnalyticsDatabase.Reset();
        LocalAttribution.Reset();
        LocalStoreReview.Reset();
        NetworkReachability.Reset();
        ServiceDispatcher.Reset();
    }
}
