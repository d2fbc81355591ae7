/*
 * Checks a fixed-capacity priority queue from the outside: order of removal, custom comparers,
 * reading without loss, and refusal when full or empty. Filled builds a queue from a list of
 * values and PopAll drains it, so a final PopAll both checks the order and shows that no element
 * was lost or added on the way.
 */
namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class PriorityQueueTests
{
    /// <summary>
    /// Type 0 puts the smallest first; 1 and -1 put the largest first. The capacity of 16 limits
    /// how many values a case may push.
    /// </summary>
    static PriorityQueue<int> Filled(int type, params int[] values)
    {
        var q = new PriorityQueue<int>(16, type);
        foreach (int v in values) q.Push(v);
        return q;
    }

    static int[] PopAll<T>(PriorityQueue<T> q, Func<T, int> key)
    {
        var list = new List<int>();
        while (q.Count() > 0) list.Add(key(q.Pop()));
        return list.ToArray();
    }

    [Theory]
    [InlineData(0, new[] { 5, 1, 4, 1 }, new[] { 1, 1, 4, 5 })]
    [InlineData(1, new[] { 5, 1, 4, 1 }, new[] { 5, 4, 1, 1 })]
    [InlineData(-1, new[] { 3, 9, 2, 7, 7, 0, 8 }, new[] { 9, 8, 7, 7, 3, 2, 0 })]
    [InlineData(0, new[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, -1 }, new[] { -1, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Pops_come_in_priority_order(int type, int[] pushed, int[] expected)
    {
        var q = Filled(type, pushed);
        Assert.Equal(pushed.Length, q.Count());
        Assert.Equal(expected[0], q.Peek());
        Assert.Equal(expected, PopAll(q, x => x));
    }

    [Fact]
    public void A_comparer_decides_every_comparison()
    {
        // Alphabetical order would give the lengths 1, 4, 3, 2, so the expected result has to come
        // from the comparer.
        var byLength = Comparer<string>.Create((a, b) => a.Length.CompareTo(b.Length));
        var q = new PriorityQueue<string>(8, byLength);
        foreach (var s in new[] { "ccc", "a", "bbbb", "dd" }) q.Push(s);
        Assert.Equal([1, 2, 3, 4], PopAll(q, s => s.Length));
    }

    [Fact]
    public void ToArray_is_in_priority_order_and_leaves_the_queue_whole()
    {
        var q = Filled(0, 3, 1, 2);
        Assert.Equal([1, 2, 3], q.ToArray());
        Assert.Equal(3, q.Count());
        Assert.Equal([1, 2, 3], PopAll(q, x => x));
    }

    [Fact]
    public void An_enumeration_stopped_early_puts_every_element_back()
    {
        var q = Filled(1, 4, 8, 1, 6);
        foreach (int x in q)
        {
            // The values 8 and 6 have been handed out by now, and 4 and 1 have not; the queue must
            // hold the four of them afterwards.
            if (x == 6) break;
        }
        Assert.Equal(4, q.Count());
        Assert.Equal([8, 6, 4, 1], PopAll(q, x => x));
    }

    [Fact]
    public void The_capacity_and_an_empty_queue_are_guarded()
    {
        var q = new PriorityQueue<int>(2, 0);
        Assert.Equal("Pop on an empty priority queue.", Assert.Throws<InvalidOperationException>(() => q.Pop()).Message);
        Assert.Equal("Peek on an empty priority queue.", Assert.Throws<InvalidOperationException>(() => q.Peek()).Message);
        q.Push(2);
        q.Push(1);
        // With the smallest first, a 0 that slipped in would come out ahead of 1 in the drain
        // below.
        var full = Assert.Throws<InvalidOperationException>(() => q.Push(0));
        Assert.Contains("full", full.Message);
        // A refused push changes nothing.
        Assert.Equal(2, q.Count());
        Assert.Equal([1, 2], PopAll(q, x => x));
        Assert.Throws<InvalidOperationException>(() => q.Pop());
        Assert.Equal(0, q.Count());
    }

    [Fact]
    public void Contains_and_Clear()
    {
        var q = Filled(0, 5, 3, 8);
        Assert.True(q.Contains(8));
        Assert.False(q.Contains(4));
        q.Clear();
        Assert.Equal(0, q.Count());
        Assert.False(q.Contains(5));
        // A 3 left over from before Clear would be peeked ahead of this 4.
        q.Push(4);
        Assert.Equal(4, q.Peek());
    }
}
