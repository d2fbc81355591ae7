/*
 * Collects events and user properties and passes them to the analytics wrapper once it has
 * finished initialising. Every add ends in TrySend, and ManualUpdate retries it, so what was
 * queued early goes out later without the caller's help. Revenue and purchases also go to the
 * attribution wrapper, directly and without waiting in the queue.
 */
namespace Ortelo.HyperCasual;

/// <summary>Queue in front of the analytics SDK: events wait until its wrapper exists and has initialised.</summary>
public sealed partial class Analytics
{
    readonly Queue<Event> eventQueue = new();
    UserProperty? userProperty;
    /// <summary>
    /// Set at the first attempt even if the wrapper is not ready, so the property is handed over at
    /// most once.
    /// </summary>
    bool userPropertySent;
    readonly AdjustWrapper? adjust;
    IFirebaseWrapper? firebase;

    public Analytics(AdjustWrapper? adjust)
    {
        this.adjust = adjust;
    }

    /// <summary>Events still waiting to be drained.</summary>
    public int QueuedCount => eventQueue.Count;

    /// <summary>
    /// Only stores the wrapper; the backlog goes out at the next add or ManualUpdate.
    /// </summary>
    public void SetFirebase(IFirebaseWrapper firebase) => this.firebase = firebase;

    public void AddEvent(EventType eventType, Param[] parameters) => AddEvent(eventType, null, parameters);

    public void AddEvent(string customEventName, Param[] parameters) => AddEvent(EventType.Custom, customEventName, parameters);

    /// <summary>
    /// The custom name counts only for EventType.Custom, where it must not be null; for other types
    /// it is ignored.
    /// </summary>
    public void AddEvent(EventType eventType, string? customEventName, Param[] parameters)
    {
        eventQueue.Enqueue(eventType == EventType.Custom
            ? new Event(customEventName!, parameters)
            : new Event(eventType, parameters));
        TrySend();
    }

    public void AddErrorEvent(string message) => AddEvent("zq_error", [new Param("arg", message)]);

    public void AddRevenueEvent(string userPlacement, double revenue, string? networkName, string? adUnitId, string? maxPlacement)
    {
        AddEvent("zq_revenue", [new Param("placement", userPlacement), new Param("revenue", revenue)]);
        adjust?.SendMaxRevenueEvent(revenue, networkName, adUnitId, maxPlacement);
    }

    public void AddPurchaseEvent(PurchasedItem item)
    {
        // Param has no decimal constructor, so the price is converted for the queue, while the
        // attribution wrapper gets the decimal.
        double price = (double)item.LocalizedPrice;
        AddEvent("zq_purchase", [new Param("id", item.Id), new Param("price", price), new Param("currency", item.CurrencyCode)]);
        adjust?.SendPurchaseEvent(item.LocalizedPrice, item.CurrencyCode);
        Log.Info("PurchaseEvent: " + item.Id + " " + price + " " + item.CurrencyCode + " " + item.PriceString);
    }

    public void SetUserProperty(IEnumerable<(string, string)> properties)
    {
        userProperty = new UserProperty(properties);
        TrySend();
    }

    public void ManualUpdate() => TrySend();

    public void TrySend()
    {
        // Leaving before anything is dequeued keeps events in order until initialisation ends.
        if (firebase == null || firebase.Initializing) return;
        // The property goes before the queue is drained, so the waiting events follow it.
        if (userProperty.HasValue && !userPropertySent)
        {
            var value = userProperty.Value;
            if (firebase.Ready) firebase.SendUserProperty(ref value);
            userPropertySent = true;
        }
        while (eventQueue.Count > 0)
        {
            var e = eventQueue.Dequeue();
            // A wrapper that failed to initialise (or a dummy) drops what it drains.
            if (firebase.Ready) firebase.SendEvent(ref e);
        }
    }
}
