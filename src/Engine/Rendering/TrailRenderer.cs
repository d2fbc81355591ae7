using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// A ribbon through the recent positions of its object, facing the camera: points older than
/// <see cref="Time"/> seconds drop off; width and colour blend from start (newest) to end (oldest).
/// </summary>
public sealed class TrailRenderer : Component, IAwake, ILateUpdate
{
    [SerializeField] float time = 0.5f;
    [SerializeField] float startWidth = 0.2f;
    [SerializeField] float endWidth;
    [SerializeField] Color startColor = Color.White;
    [SerializeField] Color endColor = new(1f, 1f, 1f, 0f);
    [SerializeField] float minVertexDistance = 0.1f;
    [SerializeField] bool emitting = true;
    [SerializeField] int maxPoints = 64;

    Vector3[] points = [];
    float[] stamps = [];
    int start;
    int count;

    /// <summary>Seconds a point stays on the trail (default 0.5).</summary>
    internal float Time
    {
        get => time;
        set => time = MathF.Max(0f, value);
    }

    /// <summary>Width at the object in metres (default 0.2).</summary>
    internal float StartWidth
    {
        get => startWidth;
        set => startWidth = value;
    }

    /// <summary>Width at the tail in metres (default 0).</summary>
    internal float EndWidth
    {
        get => endWidth;
        set => endWidth = value;
    }

    internal Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    internal Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    internal int PointCount => count;

    public void Awake()
    {
        points = new Vector3[Math.Max(2, maxPoints)];
        stamps = new float[points.Length];
    }

    public void LateUpdate() => Sample(Transform.Position, Bumpfall.Engine.Time.TimeSinceStart);

    /// <summary>Adds <paramref name="position"/> at time <paramref name="now"/> when it moved far enough, and drops expired points.</summary>
    internal void Sample(Vector3 position, float now)
    {
        if (points.Length == 0) Awake();
        while (count > 0 && now - stamps[start] > time)
        {
            start = (start + 1) % points.Length;
            count--;
        }
        if (!emitting) return;
        if (count > 0 && Vector3.DistanceSquared(GetPoint(count - 1), position) < minVertexDistance * minVertexDistance)
        {
            return;
        }
        if (count == points.Length)
        {
            start = (start + 1) % points.Length;
            count--;
        }
        int at = (start + count) % points.Length;
        points[at] = position;
        stamps[at] = now;
        count++;
    }

    /// <summary>Point <paramref name="i"/>, 0 the oldest.</summary>
    internal Vector3 GetPoint(int i) => points[(start + i) % points.Length];

    internal float GetStamp(int i) => stamps[(start + i) % points.Length];

    public void Clear() => count = 0;
}
