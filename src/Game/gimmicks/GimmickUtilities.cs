/// <summary>
/// What gimmicks do to the world: damage or push whatever a collider belongs to, area damage, and
/// breaking objects into physical fragments.
/// </summary>
public static partial class GimmickUtilities
{
    const int RaycastCacheSize = 1024;

    static Collider[]? raycastCache;

    /// <summary>Creates the shared overlap buffer of area damage; run once at start, before any level.</summary>
    public static void Initialize()
    {
        raycastCache = new Collider[RaycastCacheSize];
    }

    /// <summary>Puts a float range in order.</summary>
    public static void ValidateRange(ref float min, ref float max)
    {
        if (max < min) (min, max) = (max, min);
    }

    /// <summary>Puts an int range in order and makes it a half-open range [min, max) holding at least one value.</summary>
    public static void ValidateRange(ref int min, ref int max)
    {
        if (max < min) (min, max) = (max, min);
        max = Math.Max(max, min + 1);
    }

    /// <summary>Takes the oldest entry; false with the default value when the queue is empty.</summary>
    public static bool TryDequeue<T>(Queue<T> queue, out T value)
    {
        if (queue.Count == 0)
        {
            value = default!;
            return false;
        }
        value = queue.Dequeue();
        return true;
    }
}
