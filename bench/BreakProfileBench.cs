/*
 * Times six stages of a break one by one, by calling the steps itself instead of the single break
 * call. Each round resets the world, builds and settles a sphere object, then restarts one
 * stopwatch for each stage. The cut pieces feed both the point clouds and the spawning, and the
 * clouds feed the mass calculation. Sorted times then give each stage's median and minimum.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Bumpfall.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumpfall.Bench;

/// <summary>Where a break's time goes: cuts, hull points, hull mass, spawning, destroying and the next step.</summary>
public sealed class BreakProfileBench : IBenchCommand
{
    public string Name => "break-profile";

    public string Description => "splits of the break bench: cuts, hull points, hull mass, spawn, destroy, first step (medians)";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var mesh = Primitives.Sphere(44, 24);
        var material = new Material(MaterialShader.Lit, Color.White);
        var cutMaterial = new Material(MaterialShader.Lit, new Color(1f, 0.8f, 0.5f, 1f));
        const int runs = 60;
        string[] labels = ["cuts", "hull points", "hull mass", "spawn 9 fragments", "destroy", "first step"];
        // splits[k][i] is the time of stage k in run i, so the labels must keep the order of the
        // values array filled below.
        var splits = new double[labels.Length][];
        for (int k = 0; k < labels.Length; k++) splits[k] = new double[runs];
        int pointsTotal = 0;
        var sw = new Stopwatch();
        // 300 unmeasured runs first: the tiered JIT needs about that long to swap in optimised code.
        for (int i = -300; i < runs; i++)
        {
            FrameLoop.Reset();
            Physics.Reset();
            // Seeds run from -200 in the first warm-up round to 159 in the last measured one, the
            // same in every invocation.
            GameRandom.InitState(i + 100);
            var o = new SceneObject("crate");
            o.Transform.Position = new Vector3(0, 2, 0);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterials = [material];
            var rb = o.AddComponent<RigidBody>();
            var collider = o.AddComponent<MeshCollider>();
            collider.Convex = true;
            collider.SharedMesh = mesh;
            Physics.Simulate(1f / 120f);
            // Garbage from the setup and earlier rounds is collected here so that it is less
            // likely to interrupt a timed stage.
            GC.Collect();
            GC.WaitForPendingFinalizers();

            sw.Restart();
            var pieces = GimmickUtilities.BreakMesh(mesh, Vector3.One, 9, 1);
            double cuts = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            var clouds = new JVector[pieces.Length][];
            for (int p = 0; p < pieces.Length; p++) clouds[p] = HullPoints(pieces[p]);
            double points = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            // The results are discarded, since only the time counts.
            for (int p = 0; p < pieces.Length; p++) ShapeHelper.CalculateMassInertia(new SupportPoints(clouds[p], SupportTies.First), out _, out _, out _, 3);
            double massTime = sw.Elapsed.TotalMilliseconds;

            var materials = new Material?[] { material, cutMaterial };
            sw.Restart();
            for (int p = 0; p < pieces.Length; p++)
                GimmickUtilities.InstantiateFragment(null, pieces[p], materials, o.Transform.Position, Vector3.One, Quaternion.Identity, 1f / pieces.Length);
            double spawn = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            Scene.Destroy(o);
            double destroy = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            Physics.Simulate(1f / 120f);
            double step = sw.Elapsed.TotalMilliseconds;
            // Warm-up rounds have a negative i, which would be out of range as an index into
            // splits.
            if (i < 0) continue;
            for (int p = 0; p < clouds.Length; p++) pointsTotal += clouds[p].Length;
            double[] values = [cuts, points, massTime, spawn, destroy, step];
            for (int k = 0; k < values.Length; k++) splits[k][i] = values[k];
        }
        // The average assumes nine pieces a run: 60 runs make 540 fragments, so 54,000 points
        // would print as 100.0.
        Console.WriteLine($"hull points per fragment: {pointsTotal / (double)(runs * 9):F1}");
        for (int k = 0; k < labels.Length; k++)
        {
            Array.Sort(splits[k]);
            Console.WriteLine($"{labels[k],-24} median {splits[k][runs / 2],7:F3} ms  min {splits[k][0],7:F3} ms");
        }
        return 0;
    }

    // The collider's own steps: distinct positions, then a sample of the hull for big clouds.
    static JVector[] HullPoints(Mesh mesh)
    {
        // The cast views the vertices as JVector without copying, which relies on both types
        // having the same layout.
        var points = MeshCollider.DistinctPoints(MemoryMarshal.Cast<Vector3, JVector>(mesh.VerticesSpan));
        if (points.Length <= 160) return points;
        var sampled = ShapeHelper.SampleHull(new SupportPoints(points, SupportTies.Last), 2);
        // Fewer than four points cannot enclose a volume, so the distinct points are used instead.
        return sampled.Count >= 4 ? sampled.ToArray() : points;
    }
}
