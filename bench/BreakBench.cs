using System.Diagnostics;
using System.Numerics;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>Breaking a 2k-triangle object into 9 fragments: cuts, convex colliders and spawning, against a 60 fps frame.</summary>
public sealed class BreakBench : IBenchCommand
{
    const double FrameMs = 1000.0 / 60.0;

    public string Name => "break";

    public string Description => "2k-triangle object into 9 fragments (cuts, convex colliders, spawning) as a share of a 60 fps frame";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var mesh = Primitives.Sphere(44, 24);
        int triangles = mesh.GetIndicesSpan(0).Length / 3;
        var material = new Material(MaterialShader.Lit, Color.White);
        var cut = new Material(MaterialShader.Lit, new Color(1f, 0.8f, 0.5f, 1f));
        const int runs = 60;
        var breakOnly = new double[runs];
        var withStep = new double[runs];
        var sw = new Stopwatch();
        // 300 unmeasured runs first: the tiered JIT needs about that long to swap in optimised code.
        for (int i = -300; i < runs; i++)
        {
            FrameLoop.Reset();
            Physics.Reset();
            GameRandom.InitState(i + 100);
            var target = MakeObject(mesh, material);
            Physics.Simulate(1f / 120f);
            // Collections left over from earlier runs are not this break's cost.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            sw.Restart();
            var fragments = GimmickUtilities.BreakObject(target, 9, 9, cut);
            double broke = sw.Elapsed.TotalMilliseconds;
            // The first step after the break builds the fragments' mass and inertia from their hulls.
            Physics.Simulate(1f / 120f);
            double stepped = sw.Elapsed.TotalMilliseconds;
            if (fragments.Count != 9) throw new InvalidOperationException($"expected 9 fragments, got {fragments.Count}");
            if (i < 0) continue;
            breakOnly[i] = broke;
            withStep[i] = stepped;
        }
        Array.Sort(breakOnly);
        Array.Sort(withStep);
        Console.WriteLine($"object: sphere, {triangles} triangles, {mesh.VertexCount} vertices; 9 fragments; {runs} runs");
        Print("break (cuts, colliders, spawn)", breakOnly);
        Print("break + first physics step", withStep);
        double share = withStep[runs / 2] / FrameMs * 100.0;
        double best = withStep[0] / FrameMs * 100.0;
        // On a loaded machine the median swings; the best run shows the cost without interference.
        Console.WriteLine($"share of a 60 fps frame, with step: median {share:F1} %, best {best:F1} % (goal at most 25 %)");
        return 0;
    }

    static void Print(string label, double[] sorted)
    {
        int n = sorted.Length;
        Console.WriteLine($"{label,-32} median {sorted[n / 2],7:F3} ms  min {sorted[0],7:F3} ms  p90 {sorted[n * 9 / 10],7:F3} ms  = {sorted[n / 2] / FrameMs * 100.0,5:F1} % of a frame");
    }

    static RigidBody MakeObject(Mesh mesh, Material material)
    {
        var o = new SceneObject("crate");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = [material];
        var rb = o.AddComponent<RigidBody>();
        var collider = o.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;
        return rb;
    }
}
