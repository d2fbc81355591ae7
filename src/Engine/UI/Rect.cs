using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>An axis-aligned rectangle, y up: <see cref="Min"/> is the lower-left corner.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) * 0.5f;

    public float Width => Max.X - Min.X;

    public float Height => Max.Y - Min.Y;

    /// <summary>Inside or on the lower/left edges, outside on the upper/right ones.</summary>
    internal bool Contains(Vector2 p) => p.X >= Min.X && p.X < Max.X && p.Y >= Min.Y && p.Y < Max.Y;

    /// <summary>The point at <paramref name="normalized"/> (0..1 on each axis) of the rectangle.</summary>
    internal Vector2 PointAt(Vector2 normalized) => Min + Size * normalized;
}
