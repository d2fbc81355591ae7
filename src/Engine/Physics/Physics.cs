using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Bumpfall.Engine;

/// <summary>
/// The physics world. Simulated time passes only through <see cref="Simulate"/>, which the game
/// calls from its physics step; the engine never steps it by itself. Stepping is single-threaded
/// and deterministic: the same scene and the same calls give the same results.
/// </summary>
public static partial class Physics
{
    static World? world;
    static Vector3 gravity = new(0f, -9.81f, 0f);
    static bool simulating;
    static int stepNumber;

    /// <summary>Gravity acceleration, m/s². Default (0, −9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Whether queries report trigger colliders when asked to follow the global setting. Default true.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Queries first apply transform moves made since the last step. Default true.</summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Length of the last step, seconds (1/120 before the first).</summary>
    public static float LastStep { get; private set; } = 1f / 120f;

    /// <summary>Number of steps simulated since the last reset.</summary>
    public static int StepCount => stepNumber;

    internal static World World => world ??= CreateWorld();

    static World CreateWorld()
    {
        var w = new World
        {
            // Gravity is added with the other forces before each step, so it acts in that step.
            Gravity = Jitter2.LinearMath.JVector.Zero,
            SubstepCount = 1,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            BroadPhaseFilter = Filters.Instance,
            NarrowPhaseFilter = Filters.Instance,
        };
        return w;
    }

    /// <summary>
    /// Advances the simulation by <paramref name="dt"/> seconds (at most 1/60 for stable stacking; the
    /// game uses 1/120). Transform moves made since the last step are applied first, forces added
    /// since then act in this step, and contact and trigger calls run after it on this thread.
    /// </summary>
    public static void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            Log.Warning($"Physics.Simulate: ignored a step of {dt} s.");
            return;
        }
        if (simulating) throw new InvalidOperationException("Physics.Simulate was called from inside a physics step or one of its callbacks.");
        simulating = true;
        try
        {
            World w = World;
            SyncTransforms();
            BuildPendingJoints();
            if (dt != LastStep)
            {
                LastStep = dt;
                for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyDamping();
            }
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyPending(dt, gravity);
            BeginStepEvents();
            stepNumber++;
            w.Step(dt, false);
            AfterStep();
            CollectEvents();
        }
        finally
        {
            simulating = false;
        }
        DeliverEvents();
    }

    /// <summary>Writes the simulated poses to the transforms and caps the angular speeds.</summary>
    static void AfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            Jitter2.Dynamics.RigidBody? b = rb.body;
            if (b == null || !b.IsActive || b.MotionType == MotionType.Static) continue;
            Vector3 w = b.AngularVelocity.ToN();
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) b.AngularVelocity = (w * (max / w.Length())).ToJ();
            Quaternion rot = b.Orientation.ToN();
            Vector3 pos = b.Position.ToN() - Vector3.Transform(rb.CenterOfMassRaw, rot);
            Transform t = rb.Transform;
            t.SetPositionAndRotation(pos, rot);
            rb.lastPosition = t.Position;
            rb.lastRotation = t.Rotation;
        }
    }

    /// <summary>Empties the world; hosts call it when they unload the scene, tests between cases.</summary>
    public static void Reset()
    {
        if (simulating) throw new InvalidOperationException("Physics.Reset was called during a physics step.");
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].body = null;
            bodies[i].colliders.Clear();
            bodies[i].ClearPending();
        }
        for (int i = 0; i < allColliders.Count; i++) ResetCollider(allColliders[i]);
        for (int i = 0; i < joints.Count; i++) joints[i].Forget();
        bodies.Clear();
        allColliders.Clear();
        staticColliders.Clear();
        joints.Clear();
        shapeOwners.Clear();
        ignoredBodies.Clear();
        ignoredColliders.Clear();
        ClearEvents();
        world?.Dispose();
        world = null;
        gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
        AutoSyncTransforms = true;
        LastStep = 1f / 120f;
        stepNumber = 0;
    }
}
