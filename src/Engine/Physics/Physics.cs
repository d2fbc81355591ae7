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
    internal static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Queries first apply transform moves made since the last step. Default true.</summary>
    internal static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Length of the last step, seconds (1/120 before the first).</summary>
    internal static float LastStep { get; private set; } = 1f / 120f;

    /// <summary>Number of steps simulated since the last reset.</summary>
    public static int StepCount => stepNumber;

    /// <summary>Stopwatch ticks spent in <see cref="Simulate"/> since the last reset; for benchmarks.</summary>
    internal static long SimulateTicks { get; private set; }

    /// <summary>Stopwatch ticks spent in Jitter's own step (inside <see cref="Simulate"/>) since the last reset; for benchmarks.</summary>
    internal static long WorldStepTicks { get; private set; }

    /// <summary>Jitter steps since the last reset; unlike <see cref="StepCount"/> a new world does not start it again. For benchmarks.</summary>
    internal static long WorldSteps { get; private set; }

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
            // The regular solver's contact order changes from one process to the next, so a seeded
            // game would not replay the same between runs.
            SolveMode = SolveMode.Deterministic,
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
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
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
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].IsKinematic) DriveKinematic(bodies[i], dt);
                else bodies[i].ApplyPending(dt, gravity);
            }
            BeginStepEvents();
            stepNumber++;
            long stepStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                w.Step(dt, false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Jitter's own message names no object; say which body went bad.
                throw new InvalidOperationException($"Physics step {stepNumber} failed{Suspect()}: {e.Message}", e);
            }
            WorldStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - stepStarted;
            WorldSteps++;
            AfterStep();
            DetectKinematicTriggers();
            // The poses just written are the simulation's own: nothing to sync back.
            syncedVersion = Transform.ChangeVersion;
            CollectEvents();
            // Handlers may add forces or move objects for the next step, but not step again.
            DeliverEvents();
        }
        finally
        {
            simulating = false;
            SimulateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
    }

    // Beyond these a kinematic body's move within one step is taken as a jump.
    const float TeleportDistance = 1f;
    const float TeleportAngle = MathF.PI / 4f;

    /// <summary>
    /// Turns a kinematic body's transform move since the last step into velocity for this step, so
    /// that it carries and pushes what it touches instead of jumping through it.
    /// </summary>
    static void DriveKinematic(RigidBody rb, float dt)
    {
        Jitter2.Dynamics.RigidBody b = rb.body!;
        Transform t = rb.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        if (p == rb.steppedPosition && q == rb.steppedRotation)
        {
            if (rb.kinematicDriven)
            {
                b.Velocity = Jitter2.LinearMath.JVector.Zero;
                b.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                rb.kinematicDriven = false;
            }
            return;
        }
        Vector3 com = rb.CenterOfMassRaw;
        Vector3 from = rb.steppedPosition + Vector3.Transform(com, rb.steppedRotation);
        Vector3 to = p + Vector3.Transform(com, q);
        Quaternion dq = Quaternion.Normalize(q * Quaternion.Inverse(rb.steppedRotation));
        if (dq.W < 0f) dq = -dq;
        float half = MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (Vector3.DistanceSquared(from, to) > TeleportDistance * TeleportDistance || 2f * half > TeleportAngle)
        {
            // A jump this large is a placement, not a motion: nothing gets flung by it.
            b.Velocity = Jitter2.LinearMath.JVector.Zero;
            b.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            rb.steppedPosition = p;
            rb.steppedRotation = q;
            rb.kinematicDriven = false;
            return;
        }
        float sin = MathF.Sin(half);
        Vector3 spin = sin > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sin * (2f * half / dt) : Vector3.Zero;
        b.Position = from.ToJ();
        b.Orientation = rb.steppedRotation.ToJ();
        b.SetActivationState(true);
        b.Velocity = ((to - from) / dt).ToJ();
        b.AngularVelocity = spin.ToJ();
        rb.kinematicDriven = true;
    }

    /// <summary>" at content/Levels/Level_03.json: Crate (RigidBody)": the first body whose pose or motion is no longer finite, if any.</summary>
    static string Suspect()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b == null) continue;
            if (Finite(b.Position) && Finite(b.Velocity) && Finite(b.AngularVelocity)) continue;
            return " at " + (Scene.Where(bodies[i]) ?? $"'{bodies[i].SceneObject.Name}'");
        }
        return "";
    }

    static bool Finite(Jitter2.LinearMath.JVector v) => float.IsFinite((float)v.X) && float.IsFinite((float)v.Y) && float.IsFinite((float)v.Z);

    /// <summary>Writes the simulated poses to the transforms and caps the angular speeds.</summary>
    static void AfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            Jitter2.Dynamics.RigidBody? b = rb.body;
            if (b == null || b.MotionType == MotionType.Static) continue;
            if (!b.IsActive)
            {
                // A body put to sleep keeps the gravity of its last step; a sleeper does not move.
                ref var data = ref b.Data;
                data.Velocity = Jitter2.LinearMath.JVector.Zero;
                data.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                continue;
            }
            if (rb.kinematicDriven)
            {
                // Land exactly on the transform's pose.
                Transform kt = rb.Transform;
                b.Position = (kt.Position + Vector3.Transform(rb.CenterOfMassRaw, kt.Rotation)).ToJ();
                b.Orientation = kt.Rotation.ToJ();
                rb.steppedPosition = rb.lastPosition = kt.Position;
                rb.steppedRotation = rb.lastRotation = kt.Rotation;
                MarkSynced(rb);
                continue;
            }
            Vector3 w = b.AngularVelocity.ToN();
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) b.AngularVelocity = (w * (max / w.Length())).ToJ();
            Quaternion rot = b.Orientation.ToN();
            Vector3 pos = b.Position.ToN() - Vector3.Transform(rb.CenterOfMassRaw, rot);
            Transform t = rb.Transform;
            t.SetPositionAndRotation(pos, rot);
            // Read back through the parent's frame, which rounds: what the object's reads answer from now on.
            rb.steppedPosition = rb.lastPosition = t.Position;
            rb.steppedRotation = rb.lastRotation = t.Rotation;
            // The pose just written is the simulation's own: the next sync can pass this body by.
            MarkSynced(rb);
        }
    }

    /// <summary>
    /// Starts a new world with default settings. Hosts call it after clearing the scene and tests
    /// between cases (FrameLoop.Reset clears the scene, which takes every body out of the world,
    /// but keeps the settings). Bodies, colliders and joints that are still live are put back.
    /// </summary>
    public static void Reset()
    {
        if (simulating) throw new InvalidOperationException("Physics.Reset was called during a physics step.");
        gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
        AutoSyncTransforms = true;
        // The benchmarks' counters run across new worlds (one per attempt) and start again only here.
        SimulateTicks = WorldStepTicks = WorldSteps = 0;
        Rebuild();
    }

    /// <summary>
    /// Puts the live bodies, colliders and joints into an emptied Jitter world, keeping the settings.
    /// Jitter keeps history across single removals (its pair tables and body order), so a game that
    /// must replay the same calls this where an attempt starts.
    /// </summary>
    public static void NewWorld()
    {
        if (simulating) throw new InvalidOperationException("Physics.NewWorld was called during a physics step.");
        Rebuild();
    }

    static void Rebuild()
    {
        var liveBodies = bodies.ToArray();
        var liveColliders = allColliders.ToArray();
        var liveJoints = joints.ToArray();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].syncedStamp = -1;
            bodies[i].body = null;
            bodies[i].colliders.Clear();
            bodies[i].ClearPending();
        }
        for (int i = 0; i < allColliders.Count; i++)
        {
            allColliders[i].syncedStamp = -1;
            ResetCollider(allColliders[i]);
        }
        for (int i = 0; i < joints.Count; i++) joints[i].Forget();
        bodies.Clear();
        allColliders.Clear();
        staticColliders.Clear();
        joints.Clear();
        shapeOwners.Clear();
        ignoredBodies.Clear();
        ignoredColliders.Clear();
        ClearEvents();
        // Clearing drops that history as a new world would, but keeps the world's pools and list
        // capacities: a restart does not build a world again or regrow them in its first seconds.
        world?.Clear();
        LastStep = 1f / 120f;
        stepNumber = 0;
        syncedVersion = -1;
        jointsPending = massPending = false;
        foreach (var rb in liveBodies) if (rb.IsActiveAndEnabled) AddBody(rb);
        foreach (var c in liveColliders) if (c.IsActiveAndEnabled) AddCollider(c);
        foreach (var j in liveJoints) if (j.IsActiveAndEnabled) AddJoint(j);
    }
}
