/*
 * Lets the queue wait while Initializing, then send or drop depending on Ready.
 */
namespace Ortelo.HyperCasual;

public interface IFirebaseWrapper
{
    bool Initializing { get; }
    bool Ready { get; }
    void SendEvent(ref Analytics.Event e);
    void SendUserProperty(ref Analytics.UserProperty property);
}
