/*
 * Turns log messages, purchases and install attribution into analytics events. A logged exception
 * goes from OnLogReceived to OnException, which cuts its trace into numbered parameters, logs the
 * whole and sends one event. Without an analytics object the events are dropped, but the logging
 * and state changes still happen.
 */
using System.Text;

namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    public const int MaxTracePieces = 8;

    public void OnPurchase(PurchasedItem item) => analytics?.AddPurchaseEvent(item);

    public void CheckAdjustNewAttStatus() => adjust?.CheckNewAttStatus();

    /// <summary>
    /// Errors only update LastError; exceptions are also reported. OnException itself writes an
    /// error, so reporting errors here as well could loop if that log line came back to this
    /// method.
    /// </summary>
    public void OnLogReceived(string logString, string stackTrace, LogKind type)
    {
        if (type == LogKind.Error) LastError = logString;
        else if (type == LogKind.Exception)
        {
            LastError = logString;
            OnException(logString, stackTrace);
        }
    }

    public void OnException(string logString, string stackTrace)
    {
        var pieces = SplitTrace(stackTrace);
        // One slot is for the message and the rest are for the trace, so the event carries at most
        // nine parameters; an empty trace leaves the message alone.
        var parameters = new Analytics.Param[pieces.Count + 1];
        parameters[0] = new Analytics.Param("message", logString);
        var text = new StringBuilder();
        text.AppendFormat("Send Error to Firebase: {0}\n", logString);
        for (int i = 0; i < pieces.Count; i++)
        {
            string name = "trace" + (i + 1);
            parameters[i + 1] = new Analytics.Param(name, pieces[i]);
            text.AppendFormat("\t{0}: {1}\n", name, pieces[i]);
        }
        Log.Error(text.ToString());
        analytics?.AddEvent("zq_exception", parameters);
    }

    /// <summary>At most eight non-empty lines; the eighth holds the rest of the text.</summary>
    internal static List<string> SplitTrace(string? stackTrace)
    {
        var pieces = new List<string>();
        if (string.IsNullOrEmpty(stackTrace)) return pieces;
        var lines = stackTrace.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (pieces.Count == MaxTracePieces - 1)
            {
                var rest = new StringBuilder(line);
                for (int j = i + 1; j < lines.Length; j++)
                {
                    string more = lines[j].TrimEnd('\r');
                    if (more.Length > 0) rest.Append('\n').Append(more);
                }
                pieces.Add(rest.ToString());
                // The inner loop has already consumed the remaining lines; going on would add them
                // a second time and pass the limit.
                break;
            }
            pieces.Add(line);
        }
        return pieces;
    }

    void SendAttributionEvent(AdjustWrapper.AttributionInfo a)
    {
        // Set before the send and regardless of whether analytics exists, so the flag records that
        // the attribution was handled, not that it was delivered.
        attributionSent = true;
        analytics?.AddEvent("zq_attribution", [
            new Analytics.Param("attr_ad_id", a.AdId),
            new Analytics.Param("attr_network", a.Network),
            new Analytics.Param("attr_ad_group", a.AdGroup),
            new Analytics.Param("attr_campaign", a.Campaign),
            new Analytics.Param("attr_creative", a.Creative),
            new Analytics.Param("attr_click_label", a.ClickLabel),
            new Analytics.Param("attr_tracker_name", a.TrackerName),
            new Analytics.Param("attr_tracker_token", a.TrackerToken),
            new Analytics.Param("attr_cost_type", a.CostType),
            new Analytics.Param("attr_cost_amount", a.CostAmount ?? 0),
            new Analytics.Param("attr_cost_currency", a.CostCurrency),
            new Analytics.Param("attr_fb_install_referrer", a.FbInstallReferrer),
        ]);
        Log.Info(a.ToString());
    }
}
