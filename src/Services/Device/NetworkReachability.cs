using System.Net.NetworkInformation;

namespace Bumpfall.Services;

/// <summary>Whether the device can reach the internet, as the operating system reports it.</summary>
public static class NetworkReachability
{
    // Asking the OS walks every network interface (tens of KB and a good part of a millisecond), while
    // callers ask every frame: the answer is kept and renewed on a worker thread at most once a second.
    const long PollMilliseconds = 1000;

    static readonly Poll poll = new();
    static int known = -1; // -1 not asked yet, 0 offline, 1 online
    static long askedAt;
    static int polling;

    /// <summary>Replaces what the OS reports (offline as a fault to inject, or a fixed state in tests); null asks the OS.</summary>
    public static bool? Override { get; set; }

    /// <summary>No override, and the OS is asked afresh on the next call.</summary>
    public static void Reset()
    {
        Override = null;
        Volatile.Write(ref known, -1);
    }

    /// <summary>The override, else the OS's answer of at most about a second ago (the first call asks at once).</summary>
    public static bool IsOnline
    {
        get
        {
            if (Override.HasValue) return Override.Value;
            int state = Volatile.Read(ref known);
            if (state < 0)
            {
                state = AskOs() ? 1 : 0;
                Volatile.Write(ref known, state);
                Volatile.Write(ref askedAt, Environment.TickCount64);
            }
            else if (Environment.TickCount64 - Volatile.Read(ref askedAt) >= PollMilliseconds && Interlocked.Exchange(ref polling, 1) == 0)
            {
                Volatile.Write(ref askedAt, Environment.TickCount64);
                ThreadPool.UnsafeQueueUserWorkItem(poll, preferLocal: false);
            }
            return state == 1;
        }
    }

    static bool AskOs()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    sealed class Poll : IThreadPoolWorkItem
    {
        public void Execute()
        {
            Volatile.Write(ref known, AskOs() ? 1 : 0);
            Volatile.Write(ref askedAt, Environment.TickCount64);
            Volatile.Write(ref polling, 0);
        }
    }
}
