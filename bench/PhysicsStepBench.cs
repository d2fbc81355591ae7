/*
 * Times Physics.Simulate on scenes of growing size and prints the mean, median, 95th percentile
 * and allocated bytes per step. Run warms up on the largest scene, then for each chain count
 * resets, calls Build, runs unmeasured steps and times the remaining ones singly. The scene and
 * physics world are global, so both resets must come before Build, or the bodies of the previous
 * scene would be simulated and timed as well.
 */
using System.Diagnostics;
using System.Numerics;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>Time and allocation of one physics step with N jointed ten-body chains standing on a floor.</summary>
public sealed class PhysicsStepBench : IBenchCommand
{
    const float Step = 1f / 120f;
    const int Parts = 10;

    public string Name => "physics-step";

    public string Description => "Simulate(1/120) with 1, 4, 8, 16 ten-body ragdoll-jointed chains on a floor: time and bytes per step";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        // At 120 steps a second this is 3 simulated seconds for the chains to settle and 10
        // seconds measured.
        int warmup = 360, measured = 1200;
        // Let the JIT settle on the optimised code before anything is timed.
        Build(16);
        for (int i = 0; i < 2000; i++) Physics.Simulate(Step);
        Console.WriteLine($"{"chains",6} {"bodies",7} {"mean µs",9} {"median µs",10} {"p95 µs",8} {"bytes/step",11}");
        foreach (int n in new[] { 1, 4, 8, 16 })
        {
            FrameLoop.Reset();
            Physics.Reset();
            Build(n);
            for (int i = 0; i < warmup; i++) Physics.Simulate(Step);
            var times = new double[measured];
            // Read after the samples array is allocated, so that array does not count towards the
            // bytes per step.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < measured; i++)
            {
                sw.Restart();
                Physics.Simulate(Step);
                times[i] = sw.Elapsed.TotalMicroseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            double mean = times.Average();
            // The percentiles need ascending order: of 1200 samples, the median is times[600] and
            // the 95th percentile times[1140].
            Array.Sort(times);
            Console.WriteLine($"{n,6} {n * Parts,7} {mean,9:F1} {times[measured / 2],10:F1} {times[measured * 95 / 100],8:F1} {bytes / (double)measured,11:F1}");
        }
        FrameLoop.Reset();
        Physics.Reset();
        return 0;
    }

    /// <summary>Chains of capsules stood upright in a grid, each joined to the one below; the parts never sleep, like fighters.</summary>
    static void Build(int chains)
    {
        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the chains stand.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        // The smallest square grid that holds all chains: 8 chains give side 3, and chain 7 lands
        // in column 1, row 2, at (3, 0, 6).
        int side = (int)MathF.Ceiling(MathF.Sqrt(chains));
        for (int c = 0; c < chains; c++)
        {
            var origin = new Vector3((c % side) * 3f, 0, (c / side) * 3f);
            RigidBody? below = null;
            for (int p = 0; p < Parts; p++)
            {
                var part = new SceneObject($"Chain{c}/Part{p}");
                // Part centres sit at 0.25, 0.75, 1.25 and so on, spaced by the capsule height so
                // that neighbours meet end to end.
                part.Transform.Position = origin + new Vector3(0, 0.25f + p * 0.5f, 0);
                var capsule = part.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.12f;
                capsule.Height = 0.5f;
                var rb = part.AddComponent<RigidBody>();
                rb.Mass = 3f;
                rb.SleepThreshold = 0f;
                rb.MaxAngularVelocity = 62.831856f;
                // The lowest part has nothing to hang on to and stands free on the floor, so ten
                // bodies make nine joints.
                if (below != null)
                {
                    var joint = part.AddComponent<RagdollJoint>();
                    // Half the spacing below this part's centre, which is the point midway between
                    // it and the part below.
                    joint.Anchor = new Vector3(0, -0.25f, 0);
                    joint.SwingLimit = 30f;
                    joint.LowTwistLimit = -15f;
                    joint.HighTwistLimit = 15f;
                    joint.ConnectedBody = below;
                }
                below = rb;
            }
        }
    }
}
