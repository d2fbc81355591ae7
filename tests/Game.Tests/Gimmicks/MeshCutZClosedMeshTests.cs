/*
 * Cuts every test mesh along a repeatable list of planes and checks that the two halves are
 * closed, wind outwards and together keep the original volume. Load turns the row's name into a
 * mesh, Planes derives the plane list from that mesh and a seed, and the theory walks the list.
 * HasFaceIn is asked for each plane, because a triangle lying in the plane changes what may pass
 * as closed for the back half. The log capture collects over all the cuts of a row and is read for
 * errors once at the end.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

/// <summary>Cuts closed meshes with many planes: both halves must stay closed and keep the volume.</summary>
public sealed class MeshCutZClosedMeshTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    static Mesh Load(string name) => name switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => TestMeshes.Exact(Primitives.Sphere()),
        "L-prism" => TestMeshes.LPrism(),
        _ => ObjReader.Load(name),
    };

    public static TheoryData<string, int> Meshes => new()
    {
        { "cube", 120 },
        { "sphere", 120 },
        { "L-prism", 120 },
        { "spot_low_resolution.obj", 80 },
        { "fish_low_resolution.obj", 80 },
        { "torus.obj", 80 },
        { "skull_low_resolution.obj", 40 },
        { "scorpion_low_resolution.obj", 40 },
    };

    /// <summary>The coordinate planes, then random planes through the mesh, a third of them through an exact vertex (half of those axis-aligned).</summary>
    static List<(Plane Plane, string What)> Planes(Mesh mesh, int count, int seed)
    {
        var rnd = new Random(seed);
        var p = mesh.VerticesSpan;
        var bounds = mesh.Bounds;
        var planes = new List<(Plane, string)>();
        // The coordinate planes through the origin: the torus has whole rings of vertices on them.
        foreach (var unit in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // A plane holds the points where n · p + d = 0, so both signs describe the same
            // surface with front and back exchanged. Vertices lying on it are thereby tried
            // against either side.
            planes.Add((new Plane(unit, 0), $"plane {unit} · p = 0"));
            planes.Add((new Plane(-unit, 0), $"plane {-unit} · p = 0"));
        }
        for (int i = 0; i < count; i++)
        {
            Vector3 n;
            // Draws again until the point falls inside the unit ball, which keeps directions from
            // crowding towards the corners of the box. The lower limit keeps Normalize away from
            // tiny vectors: (0.05, 0.05, 0.05) has squared length 0.0075 and is drawn again.
            do n = new Vector3(rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1);
            while (n.LengthSquared() is < 0.01f or > 1f);
            n = Vector3.Normalize(n);
            // Of i = 0, 3, 6, 9 the planes 0 and 6 are axis-aligned, while 3 and 9 keep the random
            // normal.
            if (i % 3 == 0)
            {
                Vector3 v = p[rnd.Next(p.Length)];
                if (i % 6 == 0)
                {
                    int axis = rnd.Next(3);
                    var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                    // Flipping the sign costs no rounding, so the distance is exactly zero: with
                    // axis 1, v.Y = 0.5 and sign -1 the normal is (0, -1, 0) and d is 0.5, giving
                    // -0.5 + 0.5.
                    float sign = rnd.Next(2) == 0 ? 1 : -1;
                    // The vertex and every other one sharing that coordinate lie exactly on it.
                    planes.Add((new Plane(unit * sign, -sign * (axis == 0 ? v.X : axis == 1 ? v.Y : v.Z)), $"axis {axis} through vertex {v}"));
                }
                else planes.Add((new Plane(n, -Vector3.Dot(n, v)), $"normal {n} through vertex {v}"));
            }
            else
            {
                // Each part of t lies in [-0.5, 0.5), so the factor 0.8 keeps the point within the
                // middle 80% of the bounds.
                var t = new Vector3(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle()) - new Vector3(0.5f);
                Vector3 point = bounds.Center + t * bounds.Size * 0.8f;
                planes.Add((new Plane(n, -Vector3.Dot(n, point)), $"normal {n} through {point}"));
            }
        }
        return planes;
    }

    /// <summary>
    /// Compares with exactly zero and no tolerance, so a triangle that is only nearly in the plane
    /// does not count. It reads submesh 0 alone.
    /// </summary>
    static bool HasFaceIn(Mesh mesh, Plane plane)
    {
        var p = mesh.VerticesSpan;
        var t = mesh.GetIndicesSpan(0);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (Plane.DotCoordinate(plane, p[t[i]]) == 0 && Plane.DotCoordinate(plane, p[t[i + 1]]) == 0 && Plane.DotCoordinate(plane, p[t[i + 2]]) == 0) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Both_halves_are_closed_and_their_volumes_add_up(string name, int planeCount)
    {
        var mesh = Load(name);
        // The input itself must be closed and wind outwards, or a failure further down would say
        // nothing about the cut.
        Assert.Empty(MeshChecks.ClosedSurfaceProblems(mesh));
        double volume = MeshChecks.SignedVolume(mesh);
        Assert.True(volume > 0, $"{name} should wind outwards");

        foreach (var (plane, what) in Planes(mesh, planeCount, seed: name.Length * 7919))
        {
            MeshCutZ.Cut(mesh, plane, 1, out var front, out var back);
            string where = $"{name} cut by {what}";
            // A face lying in the plane stays behind, and the back half folds its cut face onto it.
            bool faceInPlane = HasFaceIn(mesh, plane);
            foreach (var (half, side) in new[] { (front, "front"), (back, "back") })
            {
                var problems = MeshChecks.ClosedSurfaceProblems(half, allowFolds: faceInPlane && side == "back");
                Assert.True(problems.Count == 0, $"{where}: the {side} half is open: {string.Join("; ", problems)}; log: {string.Join(", ", log.Messages.Select(m => m.Message))}");
                // The small negative margin lets through an empty or flat half, whose volume is
                // zero apart from rounding.
                Assert.True(MeshChecks.SignedVolume(half) > -1e-6 * volume, $"{where}: the {side} half winds inwards");
            }
            double sum = MeshChecks.SignedVolume(front) + MeshChecks.SignedVolume(back);
            Assert.True(Math.Abs(sum - volume) <= 1e-4 * volume, $"{where}: volumes add up to {sum}, not {volume}");
            // Splitting a triangle never lowers the count and cut faces only add to it, so a
            // smaller sum means that triangles were lost.
            Assert.True(MeshChecks.TriangleCount(front) + MeshChecks.TriangleCount(back) >= MeshChecks.TriangleCount(mesh), where);
        }
        Assert.Empty(log.Of(LogKind.Error));
    }
}
