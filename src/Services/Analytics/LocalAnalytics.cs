using System.Globalization;
using System.Text.Json;
using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>The analytics SDK stand-in: dependency check, events with parameters and user properties, stored in analytics.db.</summary>
public static class LocalAnalytics
{
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
    public const string ParameterIndex = "level";

    /// <summary>What the dependency check reports (default available); a setting for fault tests.</summary>
    public static DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>How long the check takes, in milliseconds of wall-clock time.</summary>
    public static int CheckDelayMilliseconds { get; set; } = 200;

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var result = CheckResult;
        int delay = CheckDelayMilliseconds;
        return Task.Run(async () =>
        {
            if (delay > 0) await Task.Delay(delay).ConfigureAwait(false);
            return result;
        });
    }

    public static void LogEvent(string name) => LogEvent(name, []);

    public static void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var map = new Dictionary<string, object?>(parameters.Count);
        foreach (var p in parameters)
        {
            // JSON has no NaN or infinity; one bad figure must not cost the event or reach the caller.
            if (p.Value is double d && !double.IsFinite(d))
            {
                Log.Warning($"Analytics event '{name}': parameter '{p.Name}' is {d.ToString(CultureInfo.InvariantCulture)}; dropped.");
                continue;
            }
            map[p.Name] = p.Value is string text ? PathScrubber.Strip(text) : p.Value;
        }
        string json;
        try
        {
            json = JsonSerializer.Serialize(map);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Analytics event '{name}' cannot be written ({e.Message}); dropped.");
            return;
        }
        AnalyticsDatabase.AddEvent("analytics", name, json);
    }

    public static void SetUserProperty(string name, string value) => AnalyticsDatabase.SetUserProperty(name, PathScrubber.Strip(value));

    public static void Reset()
    {
        CheckResult = DependencyStatus.Available;
        CheckDelayMilliseconds = 200;
    }
}
