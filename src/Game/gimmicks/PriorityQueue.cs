using System.Collections;

#pragma warning disable IDE1006 // the heap's fields keep their underscore names

/// <summary>
/// Fixed-capacity priority queue on an implicit binary heap. Without a comparer, type 0 pops the
/// smallest element first and any other type the largest. Enumerating pops everything and pushes
/// it back, so it visits elements in priority order and leaves the queue as it was.
/// </summary>
public sealed class PriorityQueue<T> : IEnumerable<T>
{
    readonly IComparer<T>? _comparer;
    readonly int _type;
    readonly T[] _heap;
    int _sz;
    int _count;

    public PriorityQueue(int maxSize, IComparer<T>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        _heap = new T[maxSize];
        _comparer = comparer;
    }

    public PriorityQueue(int maxSize, int type)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        _heap = new T[maxSize];
        _type = type;
    }

    public int Capacity => _heap.Length;

    /// <summary>Negative when <paramref name="x"/> comes out first.</summary>
    public int Compare(T x, T y)
    {
        if (_comparer != null) return _comparer.Compare(x, y);
        return _type == 0 ? Comparer<T>.Default.Compare(x, y) : Comparer<T>.Default.Compare(y, x);
    }

    public void Push(T x)
    {
        if (_sz >= _heap.Length) throw new InvalidOperationException($"The priority queue is full: it holds at most {_heap.Length} elements.");
        _count++;
        int i = _sz;
        _sz++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (Compare(_heap[p], x) <= 0) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = x;
    }

    public T Pop()
    {
        if (_sz <= 0) throw new InvalidOperationException("Pop on an empty priority queue.");
        _count--;
        T result = _heap[0];
        _sz--;
        T x = _heap[_sz];
        _heap[_sz] = default!; // drop the reference the vacated slot still held
        int i = 0;
        int c = 1;
        while (c < _sz)
        {
            if (c + 1 < _sz && Compare(_heap[c + 1], _heap[c]) < 0) c++;
            if (Compare(_heap[c], x) >= 0) break;
            _heap[i] = _heap[c];
            i = c;
            c = 2 * c + 1;
        }
        if (_sz > 0) _heap[i] = x;
        return result;
    }

    public int Count() => _count;

    public T Peek()
    {
        if (_sz <= 0) throw new InvalidOperationException("Peek on an empty priority queue.");
        return _heap[0];
    }

    public bool Contains(T x)
    {
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < _sz; i++)
        {
            if (eq.Equals(x, _heap[i])) return true;
        }
        return false;
    }

    public void Clear()
    {
        while (_count > 0) Pop();
    }

    public IEnumerator<T> GetEnumerator()
    {
        var list = new List<T>(_sz);
        while (_sz > 0) list.Add(Pop());
        int pushed = 0;
        try
        {
            for (; pushed < list.Count;)
            {
                T item = list[pushed];
                Push(item);
                pushed++;
                yield return item;
            }
        }
        finally
        {
            // Stopped early: the elements not yet visited go back too.
            for (; pushed < list.Count; pushed++) Push(list[pushed]);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public T[] ToArray()
    {
        var result = new T[_sz];
        int i = 0;
        foreach (T item in this) result[i++] = item;
        return result;
    }
}
