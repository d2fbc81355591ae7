/*
 * Translates queued events and user properties into analytics SDK calls. The constructor starts an
 * asynchronous dependency check, whose continuation sets the two flags that the queue polls before
 * sending. A dummy skips the check and stays not initialising and not ready, so the queue drains
 * into nothing.
 */
using Bumpfall.Services;

namespace Ortelo.HyperCasual;

/// <summary>The app's side of the analytics SDK.</summary>
public sealed class FirebaseWrapper : IFirebaseWrapper
{
    /// <summary>
    /// Both flags are written on a pool thread and read by the code that drains the queue, hence
    /// volatile.
    /// </summary>
    volatile bool initializing;
    volatile bool ready;

    public bool Initializing => initializing;

    public bool Ready => ready;

    public FirebaseWrapper(bool isDummy)
    {
        if (isDummy) return;
        initializing = true;
        double started = Time.RealtimeSinceStart;
        LocalAnalytics.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            // Result would throw for a failed or cancelled task, so those cases are mapped to an
            // unavailable status.
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            Log.Info($"FirebaseWrapper: dependency check done at {Time.RealtimeSinceStart:F2}s (started {started:F2}s): {status}");
            if (status == DependencyStatus.Available) ready = true;
            else Log.Error("FirebaseWrapper: Could not resolve all dependencies: " + status);
            // Must be cleared after ready is set. In the other order the queue could see
            // initialising over but ready still false, and drop its events.
            initializing = false;
        }, TaskScheduler.Default);
    }

    public void SendEvent(ref Analytics.Event e)
    {
        string? name = e.Type switch
        {
            Analytics.EventType.AppOpen => LocalAnalytics.EventAppOpen,
            Analytics.EventType.LevelStart => LocalAnalytics.EventLevelStart,
            Analytics.EventType.LevelEnd => LocalAnalytics.EventLevelEnd,
            _ => e.CustomName,
        };
        // Only an event outside the three built-in types can lack a name, and it is skipped.
        if (name == null) return;
        if (e.Parameters.Count == 0)
        {
            LocalAnalytics.LogEvent(name);
            return;
        }
        // A custom parameter without a name throws below; catching it here loses that one event
        // but lets the caller's drain loop go on.
        try
        {
            var list = new AnalyticsParameter[e.Parameters.Count];
            for (int i = 0; i < list.Length; i++)
            {
                var p = e.Parameters[i];
                string pname = p.Type switch
                {
                    Analytics.ParamType.LevelName => LocalAnalytics.ParameterLevelName,
                    Analytics.ParamType.Index => LocalAnalytics.ParameterIndex,
                    _ => p.CustomName ?? throw new InvalidOperationException($"Parameter {i} of '{name}' has no name."),
                };
                // ValueType picks the field that the Param constructor filled; the others hold
                // defaults.
                list[i] = p.ValueType switch
                {
                    Analytics.ValueType.Int => new AnalyticsParameter(pname, p.IntValue),
                    Analytics.ValueType.Float => new AnalyticsParameter(pname, p.FloatValue),
                    _ => new AnalyticsParameter(pname, p.StringValue ?? ""),
                };
            }
            LocalAnalytics.LogEvent(name, list);
        }
        catch (InvalidOperationException ex)
        {
            Log.Exception(ex);
        }
    }

    public void SendUserProperty(ref Analytics.UserProperty property)
    {
        foreach (var (n, v) in property.Pairs) LocalAnalytics.SetUserProperty(n, v);
    }
}
