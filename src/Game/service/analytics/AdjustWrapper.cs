/*
 * Forwards game events, purchases and ad revenue to the attribution SDK, each under a token read
 * from the key set. ManualStart loads the keys and starts the SDK, so it must run before the event
 * methods can use the loaded tokens. The SDK reports back through OnAttributionChanged, which
 * stores the result in Attribution.
 */
using Bumpfall.Services;

namespace Ortelo.HyperCasual;

/// <summary>The app's side of the attribution SDK: tokens from the product key set.</summary>
public sealed partial class AdjustWrapper : Component
{
    AdKeys adKeys = new();

    public AttributionInfo? Attribution { get; set; }

    public void ManualStart()
    {
        adKeys = AdKeys.Instantiate();
        // The SDK is started before the session event is tracked, and the callback is handed over
        // here.
        LocalAttribution.Start(new AttributionConfig(adKeys.AdjustAppToken, LocalAttribution.EnvironmentProduction, OnAttributionChanged));
        if (!string.IsNullOrEmpty(adKeys.AdjustSessionStartEventToken)) LocalAttribution.TrackEvent(adKeys.AdjustSessionStartEventToken);
    }

    /// <summary>
    /// An empty or null token means the event is not configured, and it is dropped silently.
    /// </summary>
    public void SendEvent(string? token)
    {
        if (!string.IsNullOrEmpty(token)) LocalAttribution.TrackEvent(token);
    }

    public void OnLevelStart() => SendEvent(adKeys.AdjustLevelStartEventToken);

    /// <summary>
    /// A level end that also completes a loop sends two events, the end first.
    /// </summary>
    public void OnLevelEnd(bool justLooped)
    {
        SendEvent(adKeys.AdjustLevelEndEventToken);
        if (justLooped) SendEvent(adKeys.AdjustLevelLoopEventToken);
    }

    public void OnUpdateEngagement() => SendEvent(adKeys.AdjustEngagementEventToken);

    public void CheckNewAttStatus()
    {
        LocalAttribution.RequestAttribution();
        Log.Info("AdjustWrapper: attribution requested");
    }

    public void OnMaxSdkInitialized() => CheckNewAttStatus();

    public void SendPurchaseEvent(decimal revenue, string currencyCode)
    {
        if (string.IsNullOrEmpty(adKeys.AdjustPurchaseEventToken)) return;
        LocalAttribution.TrackEvent(adKeys.AdjustPurchaseEventToken, (double)revenue, currencyCode);
    }

    /// <summary>
    /// The currency is fixed, so revenue must already be in US dollars.
    /// </summary>
    public void SendMaxRevenueEvent(double revenue, string? networkName, string? adUnitId, string? placement)
        => LocalAttribution.TrackAdRevenue(LocalAttribution.AdRevenueSourceMediation, revenue, "USD", networkName, adUnitId, placement);

    /// <summary>
    /// Builds a new object on each report instead of changing the old one, so a reference read
    /// earlier keeps its values.
    /// </summary>
    void OnAttributionChanged(AttributionReport a)
    {
        Attribution = new AttributionInfo
        {
            AdId = a.Adid, Network = a.Network, AdGroup = a.Adgroup, Campaign = a.Campaign, Creative = a.Creative,
            ClickLabel = a.ClickLabel, TrackerName = a.TrackerName, TrackerToken = a.TrackerToken, CostType = a.CostType,
            CostAmount = a.CostAmount, CostCurrency = a.CostCurrency, FbInstallReferrer = a.FbInstallReferrer,
        };
        Log.Info(Attribution.ToString());
    }
}
