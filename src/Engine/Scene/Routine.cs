using System.Collections;

namespace Bumpfall.Engine;

/// <summary>
/// A running frame routine. Yield null to wait a frame, an <see cref="IWait"/> to wait on it,
/// another <see cref="IEnumerator"/> to run it to its end first, or a <see cref="Routine"/> to wait for it.
/// </summary>
public sealed class Routine : IWait
{
    readonly Stack<IEnumerator> stack = new();
    IWait? waitingOn;

    internal Component Owner { get; }

    public bool IsDone { get; private set; }

    bool IWait.KeepWaiting => !IsDone;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    /// <summary>Advances until the routine yields something that waits, or ends.</summary>
    internal void Step()
    {
        if (IsDone) return;
        if (waitingOn != null)
        {
            if (waitingOn.KeepWaiting) return;
            waitingOn = null;
        }
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWait wait:
                    if (!wait.KeepWaiting) continue;
                    waitingOn = wait;
                    return;
                default:
                    return;
            }
        }
        if (stack.Count == 0) IsDone = true;
    }
}
