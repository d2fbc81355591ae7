/*
 * Splits the cost of the fighters' controller step into pieces and prints each beside the cost of
 * the physics step. Run builds the scene through LabWorld, sets motions and targets, and fills a
 * table of named actions; the helpers below it turn non-public methods of ManControl0 into
 * delegates bound to each fighter. Every step runs each piece for all fighters and then simulates
 * once, with the clocks running only after the warm-up. The pieces overlap, so their rows do not
 * add up to the first one.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Bumpfall.Engine;

namespace Bumpfall.Bench.RagdollLab;

/// <summary>
/// Where the fighters' controller step goes: the lab's cost scene (nine fighters, auto-sync off),
/// each piece of the step timed on its own between physics steps.
/// </summary>
public sealed class ControllerSplitCommand : IBenchCommand
{
    public string Name => "controller-split";

    public string Description => "the ragdoll lab's cost scene with the controller step split into its pieces, µs per step for 9 fighters; --auto-sync keeps query syncing on";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var proto = LabWorld.Reset();
        LabWorld.FlatFloor();
        var fighters = new List<LabFighter>();
        // A 3 x 3 grid, 6 apart and centred on the origin: fighter 5 stands at x = 6, z = 0.
        for (int i = 0; i < 9; i++) fighters.Add(new LabFighter(proto, new Vector3((i % 3) * 6f - 6f, 0, (i / 3) * 6f - 6f)));
        for (int i = 0; i < 9; i++)
        {
            // Even indices sprint, which makes five sprinters and four idlers, each looking 100
            // ahead along z.
            fighters[i].Motion = i % 2 == 0 ? ManControl.Motion.Sprint : ManControl.Motion.Idle;
            fighters[i].Target = fighters[i].Control.Position + new Vector3(0, 0, 100);
        }
        bool autoSync = args.Contains("--auto-sync");
        Physics.AutoSyncTransforms = autoSync;

        // One buffer shared by all the sphere casts, so the timed call does not include allocating
        // an array; the hits are not read.
        var hits = new RaycastHit[1024];
        // Each action handles one fighter, while the reported time covers all nine, so a "10 x"
        // row stands for 90 accesses. The reads are discarded, as only their cost matters.
        var pieces = new (string Name, Action<LabFighter> Run)[]
        {
            ("whole step", f => f.Step(LabWorld.Dt)),
            ("drag, spin cap, centre of mass", Private(fighters, "ApplyDragAndMeasure")),
            ("centre of mass", CenterOfMass(fighters)),
            ("grounding", Private(fighters, "UpdateGrounding")),
            ("sphere cast alone", f => Physics.SphereCast(f.Hips.Rigidbody.Position, 0.2f, -Vector3.UnitY, hits, 2f)),
            ("pivot foot", PivotFoot(fighters)),
            ("joint and torso PIDs", Motion(fighters)),
            ("max angular velocity", f => { foreach (var p in f.Man.EnumerateParts()) p.Rigidbody.MaxAngularVelocity = 50f; }),
            ("10 x rotation", f => { foreach (var p in f.Man.EnumerateParts()) _ = p.Rigidbody.Rotation; }),
            ("10 x position", f => { foreach (var p in f.Man.EnumerateParts()) _ = p.Rigidbody.Position; }),
            ("10 x velocity", f => { foreach (var p in f.Man.EnumerateParts()) _ = p.Rigidbody.Velocity; }),
            ("10 x world centre of mass", f => { foreach (var p in f.Man.EnumerateParts()) _ = p.Rigidbody.WorldCenterOfMass; }),
            ("10 x end pos", f => { foreach (var p in f.Man.EnumerateParts()) _ = p.EndPos; }),
            ("10 x add torque", f => { foreach (var p in f.Man.EnumerateParts()) p.Rigidbody.AddTorque(Vector3.Zero, ForceMode.Acceleration); }),
        };
        // The watches are started and stopped but never reset, so each one sums its piece over all
        // the measured steps.
        var watches = new Stopwatch[pieces.Length];
        for (int k = 0; k < watches.Length; k++) watches[k] = new Stopwatch();
        var physics = new Stopwatch();
        // Long enough for the JIT to reach its optimised tier; shorter runs time unoptimised code.
        int warm = 2400, measured = 480;
        // The warm-up is 20 simulated seconds and the measured part 4.
        for (int step = 0; step < warm + measured; step++)
        {
            bool count = step >= warm;
            for (int k = 0; k < pieces.Length; k++)
            {
                // The pieces after the whole step re-run parts of it (drag applies twice: a profile, not the lab).
                if (count) watches[k].Start();
                // The watch spans the loop over all fighters, so the delegate calls, and for the
                // bound methods a dictionary lookup, are part of the figure.
                for (int i = 0; i < fighters.Count; i++) pieces[k].Run(fighters[i]);
                if (count) watches[k].Stop();
            }
            if (count) physics.Start();
            Physics.Simulate(LabWorld.Dt);
            if (count) physics.Stop();
        }
        // The setting is static and would outlast this command, so it is switched on again
        // whichever flag was given.
        Physics.AutoSyncTransforms = true;
        Console.WriteLine($"auto-sync {(autoSync ? "on" : "off")}");
        Console.WriteLine($"{"piece",-28} {"µs/step",8} {"% physics",10}");
        double physicsUs = physics.Elapsed.TotalMicroseconds / measured;
        for (int k = 0; k < pieces.Length; k++)
        {
            // The average over the measured steps; a piece of 30 µs beside a physics step of 200
            // µs prints as 15 %.
            double us = watches[k].Elapsed.TotalMicroseconds / measured;
            Console.WriteLine($"{pieces[k].Name,-28} {us,8:F1} {us / physicsUs * 100,9:F1}%");
        }
        Console.WriteLine($"{"physics step",-28} {physicsUs,8:F1}");
        return 0;
    }

    /// <summary>
    /// Binds the method to each fighter's controller up front, so the timed call goes through a
    /// plain delegate rather than a reflection invoke. The settings are read at each call and the
    /// returned bool is dropped.
    /// </summary>
    static Action<LabFighter> PivotFoot(List<LabFighter> fighters)
    {
        var info = typeof(ManControl0).GetMethod("CalcPivotFoot", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("ManControl0 has no method CalcPivotFoot");
        var calls = new Dictionary<LabFighter, Func<float, float, bool>>();
        foreach (var f in fighters) calls[f] = info.CreateDelegate<Func<float, float, bool>>(f.Control);
        return f => calls[f](f.Control.SprintSettings.PivotVelocityFactor, f.Control.SprintSettings.PivotSwitchThreshold);
    }

    /// <summary>
    /// Must match the signature of ManControl0.FixedUpdateMotion, since CreateDelegate throws when
    /// the two are incompatible.
    /// </summary>
    delegate void MotionStep(float dt, MotionSettings s, bool pivotLeft, Vector3 target, float power);

    /// <summary>
    /// Passes the sprint settings and full power for every fighter, the idle ones included, so this
    /// row times the sprint motion nine times. Pivot foot and target are read afresh at each call.
    /// </summary>
    static Action<LabFighter> Motion(List<LabFighter> fighters)
    {
        var info = typeof(ManControl0).GetMethod("FixedUpdateMotion", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("ManControl0 has no method FixedUpdateMotion");
        var calls = new Dictionary<LabFighter, MotionStep>();
        foreach (var f in fighters) calls[f] = info.CreateDelegate<MotionStep>(f.Control);
        return f => calls[f](LabWorld.Dt, f.Control.SprintSettings, f.Control.PivotFootIsLeft, f.Target, 1f);
    }

    // Its one parameter says whether the drag is applied too: without it, the measurement alone.
    static Action<LabFighter> CenterOfMass(List<LabFighter> fighters)
    {
        var info = typeof(ManControl0).GetMethod("UpdateCenterOfMass", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("ManControl0 has no method UpdateCenterOfMass");
        var calls = new Dictionary<LabFighter, Action<bool>>();
        foreach (var f in fighters) calls[f] = info.CreateDelegate<Action<bool>>(f.Control);
        return f => calls[f](false);
    }

    /// <summary>
    /// Serves methods that take no arguments and return nothing. The name is looked up as text, so
    /// renaming the method in ManControl0 still compiles and shows up as this exception, thrown
    /// while the table is built and before anything is timed.
    /// </summary>
    static Action<LabFighter> Private(List<LabFighter> fighters, string method)
    {
        var info = typeof(ManControl0).GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"ManControl0 has no method {method}");
        var calls = new Dictionary<LabFighter, Action>();
        foreach (var f in fighters) calls[f] = info.CreateDelegate<Action>(f.Control);
        return f => calls[f]();
    }
}
