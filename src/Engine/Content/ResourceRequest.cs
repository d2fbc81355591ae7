namespace Bumpfall.Engine;

/// <summary>An asynchronous resource load; <see cref="Asset"/> is set once <see cref="AsyncOperation.IsDone"/>.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    readonly Task<object?>? task;
    object? asset;
    bool done;

    internal ResourceRequest(Task<object?> task) => this.task = task;

    internal ResourceRequest(object? completed)
    {
        asset = completed;
        done = true;
    }

    public string Path { get; internal init; } = "";

    public override bool IsDone
    {
        get
        {
            if (done) return true;
            if (task == null || !task.IsCompleted) return false;
            asset = task.IsCompletedSuccessfully ? task.Result : null;
            if (task.IsFaulted) Log.Error($"Loading '{Path}' failed: {task.Exception?.GetBaseException().Message}");
            done = true;
            return true;
        }
    }

    /// <summary>The loaded asset, or null while loading or when the load missed.</summary>
    public object? Asset => IsDone ? asset : null;
}
