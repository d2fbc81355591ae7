using System.Net.NetworkInformation;

namespace Bumpfall.Services;

/// <summary>Whether the device can reach the internet, as the operating system reports it.</summary>
public static class NetworkReachability
{
    /// <summary>Replaces what the OS reports (offline as a fault to inject, or a fixed state in tests); null asks the OS.</summary>
    public static bool? Override { get; set; }

    public static bool IsOnline
    {
        get
        {
            if (Override.HasValue) return Override.Value;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}
