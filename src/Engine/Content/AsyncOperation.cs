namespace Bumpfall.Engine;

/// <summary>Work that completes over later frames; routines can yield it.</summary>
public abstract class AsyncOperation : IWait
{
    public abstract bool IsDone { get; }

    /// <summary>Progress in [0, 1].</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    bool IWait.KeepWaiting => !IsDone;
}
