namespace Bumpfall.Engine;

/// <summary>
/// Components to call in registration order. Iteration walks a snapshot, so calls may add or
/// remove entries without allocating and without skipping anyone.
/// </summary>
internal sealed class CallList<T> where T : class
{
    readonly List<T> items = new();
    T[] snapshot = new T[16];
    int snapshotCount;

    public int Count => items.Count;

    public void Add(T item)
    {
        if (!items.Contains(item)) items.Add(item);
    }

    public void Remove(T item) => items.Remove(item);

    public bool Contains(T item) => items.Contains(item);

    public void Clear() => items.Clear();

    /// <summary>Copies the current entries into a reused buffer and returns how many there are.</summary>
    public int Snapshot(out T[] buffer)
    {
        if (snapshot.Length < items.Count) snapshot = new T[Math.Max(items.Count, snapshot.Length * 2)];
        items.CopyTo(snapshot);
        // Entries past the live count would keep destroyed components (and their whole level) reachable.
        if (snapshotCount > items.Count) Array.Clear(snapshot, items.Count, snapshotCount - items.Count);
        snapshotCount = items.Count;
        buffer = snapshot;
        return items.Count;
    }
}
