using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumpfall.Engine.Tests;

/// <summary>
/// The fast support scan and point dedup must pick exactly what the plain ways pick: hull sampling
/// and mass integration follow every pick, so one differing near-tie reshapes a fragment's hull.
/// </summary>
public sealed class HullPointTests
{
    // Meshes full of exact ties (grid and box faces along the axes) and near ties: a ball with
    // copies nudged by a few bits, as the cutter leaves them.
    public static TheoryData<string> Clouds => new() { "ball", "nudged ball", "plane", "cube", "cylinder", "three points" };

    static JVector[] Cloud(string name)
    {
        Mesh mesh = name switch
        {
            "plane" => Primitives.Plane(12, 2f),
            "cube" => Primitives.Cube(),
            "cylinder" => Primitives.Cylinder(40),
            _ => Primitives.Sphere(30, 16),
        };
        var points = MemoryMarshal.Cast<System.Numerics.Vector3, JVector>(mesh.VerticesSpan).ToArray();
        if (name == "three points") return points[..3];
        if (name != "nudged ball") return points;
        var nudged = new List<JVector>(points);
        for (int i = 0; i < points.Length; i += 3)
        {
            JVector p = points[i];
            nudged.Add(new JVector(MathF.BitIncrement(p.X), p.Y, MathF.BitDecrement(p.Z)));
        }
        return nudged.ToArray();
    }

    static IEnumerable<JVector> Directions()
    {
        var random = new Random(7);
        // Axis and diagonal directions tie whole faces of the grid and the box.
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) yield return new JVector(x, y, z);
        for (int i = 0; i < 300; i++)
            yield return new JVector(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
    }

    [Theory]
    [MemberData(nameof(Clouds))]
    public void The_support_scan_picks_the_point_jitter_picks_or_the_first_farthest(string cloud)
    {
        var points = Cloud(cloud);
        var jitter = new VertexSupportMap(points);
        var last = new SupportPoints(points, SupportTies.Last);
        var first = new SupportPoints(points, SupportTies.First);
        foreach (var d in Directions())
        {
            jitter.SupportMap(in d, out JVector expected);
            last.SupportMap(in d, out JVector got);
            Assert.Equal(expected, got);
            Assert.Equal(FirstFarthest(points, d), first.IndexOf(d));
        }
    }

    static int FirstFarthest(JVector[] points, JVector d)
    {
        float best = float.NegativeInfinity;
        int index = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float dot = JVector.Dot(points[i], d);
            if (dot > best)
            {
                best = dot;
                index = i;
            }
        }
        return index;
    }

    [Fact]
    public void A_support_scan_of_nothing_is_refused_and_one_that_compares_nothing_gives_the_first_point()
    {
        Assert.Throws<ArgumentException>(() => new SupportPoints([], SupportTies.First));
        var points = new[] { new JVector(1, 0, 0), new JVector(2, 0, 0) };
        var nan = new JVector(float.NaN, 0, 0);
        Assert.Equal(0, new SupportPoints(points, SupportTies.First).IndexOf(nan));
        Assert.Equal(0, new SupportPoints(points, SupportTies.Last).IndexOf(nan));
    }

    [Fact]
    public void A_dense_hull_samples_to_the_points_jitter_samples_from_the_span()
    {
        var points = MeshCollider.DistinctPoints(Cloud("nudged ball"));
        var expected = ShapeHelper.SampleHull(points, 2);
        var got = ShapeHelper.SampleHull(new SupportPoints(points, SupportTies.Last), 2);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Distinct_points_keep_the_first_of_equal_ones_in_order_with_both_zeros_and_nans_equal()
    {
        var a = new JVector(1, 2, 3);
        var zero = new JVector(0, 0, 0);
        var negativeZero = new JVector(-0f, 0, -0f);
        var nan = new JVector(float.NaN, 1, 1);
        var otherNan = new JVector(BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)), 1, 1);
        var got = MeshCollider.DistinctPoints([a, negativeZero, a, zero, nan, otherNan, new JVector(1, 2, 4)]);
        Assert.Equal(4, got.Length);
        Assert.Equal(a, got[0]);
        Assert.True(float.IsNegative(got[1].X)); // the first of the zeros stays as it came
        Assert.True(float.IsNaN(got[2].X));
        Assert.Equal(new JVector(1, 2, 4), got[3]);

        // The same as a hash set of vectors over a real mesh, repeats and all.
        var cloud = Cloud("nudged ball").Concat(Cloud("ball")).ToArray();
        var seen = new HashSet<JVector>();
        Assert.Equal(cloud.Where(seen.Add), MeshCollider.DistinctPoints(cloud));
    }
}
