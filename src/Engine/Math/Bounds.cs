using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bumpfall.Engine;

/// <summary>Axis-aligned box given by centre and half extents.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    internal static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The smallest box holding every point; the default (empty at the origin) for none.</summary>
    // Fragments of a break come through here first: compiled optimised at once rather than tiered up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    internal void Encapsulate(Vector3 p)
    {
        var b = FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
        Center = b.Center;
        Extents = b.Extents;
    }

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
