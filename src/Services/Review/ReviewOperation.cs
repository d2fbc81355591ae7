using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>An asynchronous review step; yield it from a frame routine to wait for it.</summary>
public sealed class ReviewOperation : IWait
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public ReviewInfo? Result { get; private set; }

    bool IWait.KeepWaiting => !IsDone;

    internal void Complete(ReviewErrorCode error, ReviewInfo? result)
    {
        Error = error;
        Result = result;
        IsDone = true;
    }
}
