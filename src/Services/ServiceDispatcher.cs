using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>
/// Runs the stand-in SDKs' timers and delivers their callbacks on the main thread, once per
/// frame, as the real SDKs do through their own hidden objects.
/// </summary>
public sealed class ServiceDispatcher : Component, IUpdate
{
    static ServiceDispatcher? instance;
    static readonly List<Action<float>> tickers = new();

    /// <summary>Makes sure a dispatcher lives in the scene (a reset scene gets a new one).</summary>
    public static void Ensure()
    {
        if (instance != null && instance.IsAlive) return;
        var o = new SceneObject("ServiceDispatcher");
        instance = o.AddComponent<ServiceDispatcher>();
    }

    /// <summary>Forgets the dispatcher of a cleared scene; the registered tickers stay, as they are the stand-ins' own.</summary>
    internal static void Reset() => instance = null;

    internal static void Register(Action<float> tick)
    {
        if (!tickers.Contains(tick)) tickers.Add(tick);
        Ensure();
    }

    public void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < tickers.Count; i++) tickers[i](dt);
    }
}
