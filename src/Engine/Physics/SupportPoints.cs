using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

/// <summary>
/// A point set answering support queries (the point farthest along a direction) eight points at
/// a time. Hull sampling and hull mass ask hundreds of these per new body, so the scan is most of
/// what a fragment costs. The coordinates are kept in columns, padded with NaN, which never compares.
/// </summary>
/// <remarks>
/// Near ties are common (the cutter leaves cut points a few bits apart), and the sampling and the
/// mass integration follow whichever point wins, so each use keeps its own exact rule:
/// <see cref="SupportTies.Last"/> is Jitter's point cloud (dot summed x + (y + z), the last of
/// equals), which sampled hulls must match; <see cref="SupportTies.First"/> is the hull shape's
/// scan (summed (x + y) + z, the first of equals), which its mass and inertia come from.
/// </remarks>
internal readonly struct SupportPoints : ISupportMappable
{
    const int Width = 8;

    readonly JVector[] points;
    readonly Vector256<float>[] xs, ys, zs;
    readonly JVector center;
    readonly SupportTies ties;

    // Breaks are rare: unmarked, the scans would run unoptimised through the first few of them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SupportPoints(JVector[] points, SupportTies ties)
    {
        if (points.Length == 0) throw new ArgumentException("A support set needs at least one point.", nameof(points));
        this.points = points;
        this.ties = ties;
        int blocks = (points.Length + Width - 1) / Width;
        xs = new Vector256<float>[blocks];
        ys = new Vector256<float>[blocks];
        zs = new Vector256<float>[blocks];
        Span<float> x = stackalloc float[Width], y = stackalloc float[Width], z = stackalloc float[Width];
        JVector sum = JVector.Zero;
        for (int b = 0; b < blocks; b++)
        {
            for (int lane = 0; lane < Width; lane++)
            {
                int i = b * Width + lane;
                if (i < points.Length)
                {
                    JVector p = points[i];
                    x[lane] = p.X;
                    y[lane] = p.Y;
                    z[lane] = p.Z;
                    sum += p;
                }
                else x[lane] = y[lane] = z[lane] = float.NaN;
            }
            xs[b] = Vector256.Create<float>(x);
            ys[b] = Vector256.Create<float>(y);
            zs[b] = Vector256.Create<float>(z);
        }
        center = sum * (1f / points.Length);
    }

    public JVector[] Points => points;

    /// <summary>Index of the point farthest along <paramref name="direction"/> by the set's rule; 0 if none compares (NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int IndexOf(in JVector direction)
    {
        bool last = ties == SupportTies.Last;
        var dx = Vector256.Create(direction.X);
        var dy = Vector256.Create(direction.Y);
        var dz = Vector256.Create(direction.Z);
        var best = Vector256.Create(float.NegativeInfinity);
        var bestIndex = Vector256<int>.Zero;
        var index = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var step = Vector256.Create(Width);
        for (int b = 0; b < xs.Length; b++)
        {
            Vector256<float> x = xs[b] * dx, y = ys[b] * dy, z = zs[b] * dz;
            Vector256<float> d, take;
            if (last)
            {
                d = x + (y + z);
                take = Vector256.GreaterThanOrEqual(d, best);
            }
            else
            {
                d = x + y + z;
                take = Vector256.GreaterThan(d, best);
            }
            best = Vector256.ConditionalSelect(take, d, best);
            bestIndex = Vector256.ConditionalSelect(take.AsInt32(), index, bestIndex);
            index += step;
        }
        // Each lane holds its own winner; across lanes the same rule picks by index: the largest
        // value, then the lowest or highest index of the lanes that hold it.
        var top = Vector256.Max(best, Vector256.Shuffle(best, Vector256.Create(4, 5, 6, 7, 0, 1, 2, 3)));
        top = Vector256.Max(top, Vector256.Shuffle(top, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
        top = Vector256.Max(top, Vector256.Shuffle(top, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        var atTop = Vector256.Equals(best, top).AsInt32();
        var found = Vector256.ConditionalSelect(atTop, bestIndex, Vector256.Create(last ? int.MinValue : int.MaxValue));
        found = Across(found, Vector256.Create(4, 5, 6, 7, 0, 1, 2, 3), last);
        found = Across(found, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5), last);
        found = Across(found, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6), last);
        return found.ToScalar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<int> Across(Vector256<int> v, Vector256<int> order, bool last)
    {
        var other = Vector256.Shuffle(v, order);
        return last ? Vector256.Max(v, other) : Vector256.Min(v, other);
    }

    public void SupportMap(in JVector direction, out JVector result) => result = points[IndexOf(direction)];

    public void GetCenter(out JVector point) => point = center;
}
