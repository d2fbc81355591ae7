/*
 * Starts the attribution wrapper on first use and relays level events to it. Update sends an
 * engagement event each time the counted play time reaches the interval.
 */
namespace Ortelo.HyperCasual;

/// <summary>Starts the attribution wrapper and sends the level and engagement events.</summary>
public sealed class CpiTestKit : Component, IUpdate
{
    [SerializeField] float engagementEventInterval = 30f;
    [SerializeField] AdjustWrapper? adjust;
    bool started;
    float time;
    int lastUpdateFrame = int.MinValue;

    public float EngagementEventInterval => engagementEventInterval;

    /// <summary>
    /// Sets the flag first and starts the wrapper once, however many callers arrive; an assigned or
    /// existing component is preferred to a new one.
    /// </summary>
    public void EnsureStarted()
    {
        if (started) return;
        started = true;
        adjust ??= GetComponent<AdjustWrapper>() ?? SceneObject.AddComponent<AdjustWrapper>();
        adjust.ManualStart();
    }

    public AdjustWrapper GetAdjustWrapper()
    {
        EnsureStarted();
        return adjust!;
    }

    public void OnLevelStart()
    {
        EnsureStarted();
        adjust?.OnLevelStart();
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        adjust?.OnLevelEnd(justLooped);
    }

    public void Update()
    {
        // A second call within the same frame would count its time twice.
        if (lastUpdateFrame == Time.FrameCount) return;
        lastUpdateFrame = Time.FrameCount;
        // The cap keeps a long stall or a pause from counting as engagement: a 10 s gap adds 0.05
        // s.
        time += MathF.Min(Time.UnscaledDeltaTime, 0.05f);
        if (time >= engagementEventInterval)
        {
            adjust?.OnUpdateEngagement();
            time -= engagementEventInterval;
        }
    }
}
