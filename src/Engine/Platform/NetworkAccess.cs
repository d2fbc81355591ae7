namespace Bumpfall.Engine;

/// <summary>Whether the internet can be reached, as the operating system reports it.</summary>
public enum NetworkAccess
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
