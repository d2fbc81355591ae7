using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>
/// The attribution SDK stand-in: app token, tracked event tokens, advertisement revenue and
/// purchases go to analytics.db; an organic attribution is reported a few seconds after start.
/// </summary>
public static class LocalAttribution
{
    public const string AdRevenueSourceMediation = "applovin_max_sdk";
    public const string EnvironmentProduction = "production";

    static AttributionConfig? config;
    static float sinceStart;
    static bool reported;
    static bool requested;
    static AttributionReport? current;

    /// <summary>Seconds after start until the attribution is known (default 3).</summary>
    public static float ReportDelay { get; set; } = 3f;

    public static bool Started => config != null;

    public static void Start(AttributionConfig configuration)
    {
        config = configuration;
        sinceStart = 0;
        reported = false;
        requested = false;
        current = null;
        AnalyticsDatabase.AddAttribution("start", configuration.AppToken, null, null, null, null, null);
        Log.Info("Attribution: started with app token " + Mask(configuration.AppToken) + " (" + configuration.Environment + ")");
        ServiceDispatcher.Register(Tick);
    }

    public static void TrackEvent(string token, double? revenue = null, string? currency = null)
    {
        if (config == null) return;
        AnalyticsDatabase.AddAttribution(revenue.HasValue ? "purchase" : "event", token, revenue, currency, null, null, null);
    }

    public static void TrackAdRevenue(string source, double revenue, string currency, string? network, string? adUnit, string? placement)
    {
        if (config == null) return;
        AnalyticsDatabase.AddAttribution("ad_revenue:" + source, null, revenue, currency, network, adUnit, placement);
    }

    /// <summary>Asks for the current attribution; the callback receives it once it is known.</summary>
    public static void RequestAttribution() => requested = true;

    static void Tick(float dt)
    {
        if (config == null) return;
        sinceStart += dt;
        if (!reported && sinceStart >= ReportDelay)
        {
            reported = true;
            current = new AttributionReport { Network = "Organic", TrackerName = "Organic", TrackerToken = "organic" };
            AnalyticsDatabase.AddAttribution("attribution", current.TrackerToken, null, null, current.Network, null, null);
            config.OnAttributionChanged?.Invoke(current);
            requested = false;
        }
        else if (requested && current != null)
        {
            requested = false;
            config.OnAttributionChanged?.Invoke(current);
        }
    }

    // Tokens are keys of the product: the log names them only by their last characters.
    static string Mask(string? token) => string.IsNullOrEmpty(token) ? "(none)" : "…" + token[^Math.Min(2, token.Length)..];

    public static void Reset()
    {
        config = null;
        current = null;
        sinceStart = 0f;
        reported = requested = false;
        ReportDelay = 3f;
    }
}
