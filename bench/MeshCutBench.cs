/*
 * Times MeshCutZ.Cut on two spheres of different density and prints a table to the console. Run
 * first measures one cut by a fixed plane, with Time giving the milliseconds and Allocation the
 * bytes, then times EightPieces, which feeds the outputs of one round of cuts into the next.
 * Allocation subtracts what Kept reckons the output meshes hold, so the last column shows the
 * working memory of a cut. The same source mesh goes into every run, so the figures rely on a cut
 * leaving its input unchanged.
 */
using System.Diagnostics;
using System.Numerics;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>Time and allocation of mesh cuts on UV spheres, single and repeated into eight pieces.</summary>
public sealed class MeshCutBench : IBenchCommand
{
    public string Name => "mesh-cut";

    public string Description => "one plane cut of 1k / 10k triangle spheres, eight pieces by repeated cuts, bytes per cut";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var spheres = new (string Name, Mesh Mesh)[]
        {
            ("sphere 1k", Primitives.Sphere(32, 17)),
            ("sphere 10k", Primitives.Sphere(100, 51)),
        };
        // Points on this plane satisfy dot(normal, p) = 0.05, so it passes 0.05 from the origin
        // along a normal tilted off every axis.
        var plane = new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), -0.05f);
        Console.WriteLine($"{"case",-22} {"triangles",9} {"median ms",10} {"min ms",8} {"alloc/cut KiB",14} {"beyond outputs KiB",19}");
        foreach (var (name, mesh) in spheres)
        {
            int triangles = mesh.GetIndicesSpan(0).Length / 3;
            // The dense sphere gets fewer runs to keep the total time down; both counts are large
            // enough for a median.
            int runs = triangles > 5000 ? 60 : 400;
            var (median, min) = Time(runs, () => MeshCutZ.Cut(mesh, plane, 1, out _, out _));
            var (total, beyond) = Allocation(mesh, plane);
            Console.WriteLine($"{"one cut, " + name,-22} {triangles,9} {median,10:F3} {min,8:F3} {total / 1024.0,14:F1} {beyond / 1024.0,19:F1}");
        }
        foreach (var (name, mesh) in spheres)
        {
            int triangles = mesh.GetIndicesSpan(0).Length / 3;
            // Half the runs of the single cut, because each run here makes seven cuts: 1 + 2 + 4.
            int runs = triangles > 5000 ? 30 : 200;
            var (median, min) = Time(runs, () => EightPieces(mesh));
            Console.WriteLine($"{"8 pieces, " + name,-22} {triangles,9} {median,10:F3} {min,8:F3}");
        }
        return 0;
    }

    // Three rounds of cuts along tilted planes through each piece's centre: 1 → 2 → 4 → 8.
    static List<Mesh> EightPieces(Mesh mesh)
    {
        var pieces = new List<Mesh> { mesh };
        Vector3[] normals = [new(1, 0.2f, 0.1f), new(0.1f, 1, 0.3f), new(0.2f, 0.1f, 1)];
        foreach (var n in normals)
        {
            var next = new List<Mesh>(pieces.Count * 2);
            foreach (var piece in pieces)
            {
                var normal = Vector3.Normalize(n);
                // A point p lies on the plane when dot(normal, p) + D = 0, so D is the negated
                // projection of the centre: normal (0, 1, 0) and centre (0, 2, 0) would give D =
                // -2.
                var plane = new Plane(normal, -Vector3.Dot(normal, piece.Bounds.Center));
                MeshCutZ.Cut(piece, plane, 1, out var front, out var back);
                next.Add(front);
                next.Add(back);
            }
            // Swapped only after the inner loop, since a list must not change while it is being
            // enumerated.
            pieces = next;
        }
        return pieces;
    }

    /// <summary>
    /// Runs the action 20 times untimed, then times each run on its own and sorts the samples; with
    /// 400 runs the median is samples[200]. Needs at least one run.
    /// </summary>
    static (double Median, double Min) Time(int runs, Action action)
    {
        for (int i = 0; i < 20; i++) action();
        var samples = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            action();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return (samples[runs / 2], samples[0]);
    }

    /// <summary>Bytes one cut allocates, in total and beyond the arrays the two output meshes keep.</summary>
    static (long Total, long Beyond) Allocation(Mesh mesh, Plane plane)
    {
        // An uncounted cut first, so that one-time allocations of the first call stay out of the
        // average. The counter covers this thread only.
        MeshCutZ.Cut(mesh, plane, 1, out _, out _);
        const int runs = 20;
        long outputs = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            MeshCutZ.Cut(mesh, plane, 1, out var front, out var back);
            outputs += Kept(front) + Kept(back);
        }
        long total = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        // The size loop above allocates nothing; what the meshes keep is measured separately.
        return (total, total - outputs / runs);
    }

    // Array payloads plus headers of what a mesh holds: four vertex channels and its index lists.
    static long Kept(Mesh m)
    {
        const int header = 24;
        // The channels take 48 bytes per vertex together, so 100 vertices count as 4 * 24 + 4800 =
        // 4896 bytes.
        long bytes = 4L * header + m.VertexCount * (12L + 8 + 12 + 16);
        // One more array with an 8-byte reference per submesh; the index lists it points to are
        // added below at 4 bytes an index.
        bytes += header + 8L * m.SubMeshCount;
        for (int s = 0; s < m.SubMeshCount; s++) bytes += header + 4L * m.GetIndicesSpan(s).Length;
        return bytes + 96; // the mesh object itself
    }
}
