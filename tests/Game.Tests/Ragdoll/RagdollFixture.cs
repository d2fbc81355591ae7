/*
 * Gives the ragdoll tests their common setup: a fixed time step, a seeded random generator, a body
 * and a floor built in code, motion settings, and reflection helpers for private members.
 * BuildBody creates the parts from the layout table, hands them to a Man and configures a
 * controller on the same root object. It does not start the controller, so a test calls
 * ManualStart itself before stepping, usually with an OwnerLog as the receiver.
 */
using System.Reflection;

namespace Bumpfall.Game.Tests.Ragdoll;

/// <summary>Fresh scene and physics world per test, and a ten-part body built in code.</summary>
public abstract class RagdollFixture : EngineTest
{
    /// <summary>
    /// Tests pass the same value to the controller and to the physics, so gains and velocities
    /// refer to one step length.
    /// </summary>
    protected const float Step = 1f / 120f;

    /// <summary>
    /// A fixed seed makes draws from GameRandom repeat from run to run.
    /// </summary>
    protected RagdollFixture() => GameRandom.InitState(7);

    /// <summary>Records what a controller forwards, in order.</summary>
    protected sealed class OwnerLog : IManPartEventReceiver
    {
        public readonly List<string> Calls = new();

        public void OnCollisionEnterPart(ManPart sender, Collision collision) => Calls.Add($"enter {sender.Name} {collision.SceneObject.Name}");

        public void OnTriggerEnterPart(ManPart sender, Collider other) => Calls.Add($"trigger {sender.Name} {other.Name}");

        public void OnHitGround(ManPart sender, Collision collision) => Calls.Add($"ground {sender.Name} {collision.SceneObject.Name}");
    }

    protected sealed class Body
    {
        public required Man Man;
        public required ManControl0 Control;
        /// <summary>
        /// Omitted parts are closed up, not left as null, so an index matches the part type only in
        /// a complete body. Look parts up by name otherwise.
        /// </summary>
        public required ManPart[] Parts; // fixed order, hips first
    }

    // name, centre, size, mass: an upright figure standing with its soles at y = 0.
    static readonly (string Name, Vector3 Centre, Vector3 Size, float Mass)[] layout =
    [
        ("Hips", new(0, 1.2f, 0), new(0.34f, 0.5f, 0.2f), 30f),
        ("Head", new(0, 1.6f, 0), new(0.2f, 0.24f, 0.2f), 5f),
        ("ThighL", new(-0.1f, 0.72f, 0), new(0.14f, 0.44f, 0.14f), 8f),
        ("ThighR", new(0.1f, 0.72f, 0), new(0.14f, 0.44f, 0.14f), 8f),
        ("LegL", new(-0.1f, 0.25f, 0), new(0.12f, 0.5f, 0.14f), 5f),
        ("LegR", new(0.1f, 0.25f, 0), new(0.12f, 0.5f, 0.14f), 5f),
        ("UpperArmL", new(-0.27f, 1.3f, 0), new(0.1f, 0.3f, 0.1f), 2.5f),
        ("UpperArmR", new(0.27f, 1.3f, 0), new(0.1f, 0.3f, 0.1f), 2.5f),
        ("ForearmL", new(-0.27f, 0.98f, 0), new(0.09f, 0.3f, 0.09f), 2f),
        ("ForearmR", new(0.27f, 0.98f, 0), new(0.09f, 0.3f, 0.09f), 2f),
    ];

    /// <summary>
    /// Builds the body at <paramref name="origin"/> (soles at its height). Limbs hang with +y
    /// down, as the joint table's rest frames want. Parts listed in <paramref name="omit"/> are left out.
    /// </summary>
    protected static Body BuildBody(Vector3 origin, bool gravity = true, params string[] omit)
    {
        // The parts are not made children of this object. The controller reaches them through the
        // Man that is filled in below.
        var root = new SceneObject("Fighter");
        var parts = new ManPart?[10];
        for (int i = 0; i < layout.Length; i++)
        {
            // The index also serves as the PartType number and as the slot passed to Parts.Set, so
            // the layout rows must keep the order of both.
            var (name, centre, size, mass) = layout[i];
            // The slot stays null, and Parts.Set receives that null for the missing part.
            if (Array.IndexOf(omit, name) >= 0) continue;
            var o = new SceneObject(name);
            bool hanging = i >= 2;
            // Half a turn about z points a limb's own +y at the floor. Hips and head, rows 0 and
            // 1, stay upright.
            o.Transform.SetPositionAndRotation(origin + centre, hanging ? EngineMath.AngleAxis(180f, Vector3.UnitZ) : Quaternion.Identity);
            o.AddComponent<BoxCollider>().Size = size;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = mass;
            rb.UseGravity = gravity;
            var part = o.AddComponent<ManPart>();
            // The two points are the ends of the box on its own y axis. For a hanging limb the
            // first is the upper end: a lower leg centred at 0.25 with height 0.5 runs from y =
            // 0.5 down to its sole at 0.
            part.Configure((ManPart.PartType)i, rb, new Vector3(0, -size.Y / 2, 0), new Vector3(0, size.Y / 2, 0));
            parts[i] = part;
        }
        var man = root.AddComponent<Man>();
        man.Parts.Set(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5], parts[6], parts[7], parts[8], parts[9]);
        var control = root.AddComponent<ManControl0>();
        // The second motion has doubled gains, so a test can tell which of the two is in use. The
        // grounding tests rely on 5 as the friction gain and 0.1 as the foot threshold; changing
        // either here breaks their numbers.
        control.Configure(man, Motion(1f), Motion(2f), new BodySettings().Set(5f, 3f, 0.2f, 0.1f, 1e9f));
        return new Body { Man = man, Control = control, Parts = Array.FindAll(parts, p => p != null)! };
    }

    protected static BoxCollider Floor(float y = 0f, string name = "floor", bool ground = true)
    {
        var o = new SceneObject(name);
        // The box is 1 thick, so placing its centre half a unit lower puts the top surface exactly
        // at y.
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        if (ground) o.AddComponent<Ground>();
        return box;
    }

    /// <summary>Motion settings with every joint driven and distinct gains, so tests can tell which were loaded.</summary>
    protected static MotionSettings Motion(float gainScale, bool joints = true)
    {
        var m = new MotionSettings();
        // The chest is scaled in all three gains, whereas the joints below are scaled in the
        // proportional gain only.
        Set(m, "chestPid", new PidSettings(10f * gainScale, 1f * gainScale, 0.5f * gainScale));
        Set(m, "shoulderPid", new PidSettings(2f * gainScale, 0.1f, 0.1f));
        Set(m, "elbowPid", new PidSettings(3f * gainScale, 0.1f, 0.1f));
        Set(m, "hipsPid", new PidSettings(4f * gainScale, 0.1f, 0.1f));
        Set(m, "kneePid", new PidSettings(5f * gainScale, 0.1f, 0.1f));
        // Passing joints as false switches off the four joint drives but leaves the chest gains
        // and the target angles set.
        foreach (var flag in new[] { "enableShoulderControl", "enableElbowControl", "enableHipsControl", "enableKneeControl" }) Set(m, flag, joints);
        Set(m, "pivotHipsTargetAngle", 10f);
        Set(m, "steppingHipsTargetAngle", 30f);
        Set(m, "pivotShoulderTargetAngle", 20f);
        Set(m, "steppingShoulderTargetAngle", -20f);
        Set(m, "pivotElbowTargetAngle", 30f);
        Set(m, "steppingElbowTargetAngle", 60f);
        Set(m, "pivotKneeTargetAngle", 5f);
        Set(m, "steppingKneeTargetAngle", 40f);
        return m;
    }

    /// <summary>Sets a serialised private field, as the template loader would.</summary>
    protected static void Set(object target, string field, object? value)
    {
        // A renamed field fails loudly here instead of leaving a default in place. GetField does
        // not return private fields inherited from a base class, so the field must be declared on
        // the target's own type if it is private.
        var f = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new MissingFieldException(target.GetType().Name, field);
        f.SetValue(target, value);
    }

    protected static T Get<T>(object target, string field)
    {
        var f = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new MissingFieldException(target.GetType().Name, field);
        // The cast throws if the field's type no longer matches T, so a changed field type shows
        // up here as well.
        return (T)f.GetValue(target)!;
    }

    /// <summary>A contact as the engine would deliver it, with an exact relative velocity.</summary>
    protected static Collision MakeCollision(Collider self, Collider other, Vector3 relativeVelocity)
    {
        // The flag lets the call use a parameterless constructor that is not public.
        var c = (Collision)Activator.CreateInstance(typeof(Collision), nonPublic: true)!;
        // Fill is found by name and takes its arguments in this order: own collider, other
        // collider, relative velocity. After a rename GetMethod returns null and the call throws.
        typeof(Collision).GetMethod("Fill", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(c, [self, other, relativeVelocity]);
        return c;
    }
}
