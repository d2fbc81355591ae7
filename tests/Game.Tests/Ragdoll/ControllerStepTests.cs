/*
 * Steps the ragdoll controller by hand and checks its energy cut-off, the life cycle of its nine
 * PID controllers, and the operations that reach across the parts, such as AddForce and
 * SetMaterial. Tests of the controller build a body without gravity, call ManualStart before the
 * first step, and read internal state by field name through Get. The controller's step writes
 * velocities directly, while forces need a Physics.Simulate call to show. A PID's stored error and
 * integral are the evidence for whether a motion change reset it.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class ControllerStepTests : RagdollFixture
{
    /// <summary>
    /// These are field names looked up as text, so renaming one in the controller breaks the tests
    /// at run time, not at compile time.
    /// </summary>
    static readonly string[] pidNames =
        ["chestPid", "shoulderLPid", "shoulderRPid", "elbowLPid", "elbowRPid", "hipsLPid", "hipsRPid", "kneeLPid", "kneeRPid"];

    /// <summary>
    /// One velocity for the whole body makes its linear kinetic energy ½·m·v² with the total mass
    /// of 70 kg.
    /// </summary>
    static void Kick(Body body, Vector3 velocity, Vector3 angular)
    {
        foreach (var p in body.Parts)
        {
            p.Rigidbody.Velocity = velocity;
            p.Rigidbody.AngularVelocity = angular;
        }
    }

    [Theory]
    // First step: the whole energy measure (mostly height) is compared with the threshold.
    [InlineData(100f, true)]
    [InlineData(1e9f, false)]
    public void The_first_step_compares_the_whole_energy_with_the_threshold(float threshold, bool expectStopped)
    {
        // The kick alone carries ½·70·(1 + 4 + 9) = 490, already over 100 and, with the height
        // added, still far below 1e9. No earlier energy exists to subtract from it.
        var body = BuildBody(new Vector3(0, 1, 0), gravity: false);
        Set(body.Control.Settings, "explosionThreshold", threshold);
        body.Control.ManualStart(new OwnerLog());
        Kick(body, new Vector3(1, 2, 3), new Vector3(0.5f, -1, 2));

        body.Control.ManualFixedUpdate(Step, ManControl.Motion.None, Vector3.Zero, 1f);

        foreach (var p in body.Parts)
        {
            // Below the threshold a limp step still scales linear velocity by 0.99 and leaves the
            // spin alone.
            Assert.Equal(expectStopped ? Vector3.Zero : new Vector3(1, 2, 3) * 0.99f, p.Rigidbody.Velocity);
            Assert.Equal(expectStopped ? Vector3.Zero : new Vector3(0.5f, -1, 2), p.Rigidbody.AngularVelocity);
        }
    }

    [Theory]
    // ½·70 kg·(10 m/s)² = 3500 in one step is an explosion; ½·70·1² = 35 is not.
    [InlineData(10f, true)]
    [InlineData(1f, false)]
    public void A_sudden_energy_gain_stops_every_part_dead(float speed, bool expectStopped)
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        Set(body.Control.Settings, "explosionThreshold", 1000f);
        body.Control.ManualStart(new OwnerLog());
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.None, Vector3.Zero, 1f);
        // Calm steps first give the controller a previous energy, so that the kick is judged as a
        // gain and not as a first-step total.
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.None, Vector3.Zero, 1f);

        Kick(body, new Vector3(speed, 0, 0), new Vector3(0, 3, 0));
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.None, Vector3.Zero, 1f);

        foreach (var p in body.Parts)
        {
            Assert.Equal(expectStopped, p.Rigidbody.Velocity == Vector3.Zero);
            Assert.Equal(expectStopped, p.Rigidbody.AngularVelocity == Vector3.Zero);
        }
    }

    [Fact]
    public void PrevMotion_is_None_until_the_first_step_and_then_the_motion_just_passed()
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        body.Control.ManualStart(new OwnerLog());
        Assert.Equal(ManControl.Motion.None, body.Control.PrevMotion);
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Sprint, new Vector3(0, 0, 10), 1f);
        Assert.Equal(ManControl.Motion.Sprint, body.Control.PrevMotion);
        Assert.Equal(70f, body.Control.Mass, 3);
    }

    /// <summary>
    /// Control comes before simulation in a step, so the PIDs act on the poses left by the step
    /// before.
    /// </summary>
    static void RunMotion(Body body, ManControl.Motion motion, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            body.Control.ManualFixedUpdate(Step, motion, new Vector3(3, 0, 5), 1f);
            Physics.Simulate(Step);
        }
    }

    static (Vector3 Prev, Vector3 Sum, float Kp) State(ManControl0 control, string pid)
    {
        var c = Get<PidControllerQ>(control, pid);
        return (Get<LogQuaternion>(c, "prevError").Inner, Get<LogQuaternion>(c, "errorSum").Inner, Get<PidSettings>(c, "s").Kp);
    }

    public static TheoryData<ManControl.Motion, ManControl.Motion> Changes => new()
    {
        { ManControl.Motion.Idle, ManControl.Motion.Sprint },
        { ManControl.Motion.Sprint, ManControl.Motion.Idle },
        { ManControl.Motion.None, ManControl.Motion.Sprint },
    };

    /// <summary>
    /// Left and right joints share one set of gains: shoulderLPid and shoulderRPid both map to
    /// shoulderPid. Names that match nothing else fall through to the knee.
    /// </summary>
    static string GainsOf(string pid) => pid switch
    {
        "chestPid" => "chestPid",
        _ when pid.StartsWith("shoulder") => "shoulderPid",
        _ when pid.StartsWith("elbow") => "elbowPid",
        _ when pid.StartsWith("hips") => "hipsPid",
        _ => "kneePid",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_motion_change_resets_all_nine_PIDs_and_loads_the_new_gains_before_the_first_control(ManControl.Motion from, ManControl.Motion to)
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        // Limbs out of their targets, so every PID has an error to integrate.
        foreach (var p in body.Parts) p.Transform.Rotation *= EngineMath.Euler(20, 30, 10);
        body.Control.ManualStart(new OwnerLog());
        // Thirty steps build up an integral, so a missing reset leaves something other than one
        // step's worth behind.
        RunMotion(body, from, 30);

        RunMotion(body, to, 1);

        var gains = to == ManControl.Motion.Idle ? body.Control.IdleSettings : body.Control.SprintSettings;
        foreach (string name in pidNames)
        {
            var (prev, sum, kp) = State(body.Control, name);
            // After a reset the one update of this step leaves the integral at exactly half a step of its error.
            Assert.True(prev != Vector3.Zero, $"{name} was not driven");
            // Trapezoid rule from a cleared previous error: (0 + error) / 2 · Step. By now
            // prevError holds the error of this step.
            Assert.Equal(prev * 0.5f * Step, sum);
            Assert.Equal(Get<PidSettings>(gains, GainsOf(name)).Kp, kp);
        }
    }

    [Fact]
    public void Going_limp_clears_all_nine_PIDs_and_staying_in_a_motion_keeps_integrating()
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        foreach (var p in body.Parts) p.Transform.Rotation *= EngineMath.Euler(20, 30, 10);
        body.Control.ManualStart(new OwnerLog());
        RunMotion(body, ManControl.Motion.Idle, 30);

        foreach (string name in pidNames)
        {
            var (prev, sum, _) = State(body.Control, name);
            // Equality here would mean that the integral had been restarted on the last step
            // although the motion had not changed.
            Assert.NotEqual(prev * 0.5f * Step, sum);
        }

        RunMotion(body, ManControl.Motion.None, 1);

        foreach (string name in pidNames)
        {
            var (prev, sum, kp) = State(body.Control, name);
            // Zero also shows that the PIDs were not updated after the clear, as an update would
            // store a fresh error.
            Assert.Equal(Vector3.Zero, prev);
            Assert.Equal(Vector3.Zero, sum);
            // None loads no gains: the Idle ones stay.
            Assert.Equal(Get<PidSettings>(body.Control.IdleSettings, GainsOf(name)).Kp, kp);
        }
        Assert.False(body.Control.PivotFootIsLeft);
    }

    [Fact]
    public void AddForce_gives_every_part_the_whole_vector()
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        body.Control.ManualStart(new OwnerLog());

        body.Control.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse);
        Physics.Simulate(Step);

        float total = 0f;
        foreach (var p in body.Parts)
        {
            // Impulse mode changes velocity by impulse over mass, so the full 10 for one part
            // gives 10 / mass; a vector shared among the ten parts would give less, and a total of
            // 10 instead of 100.
            Assert.Equal(10f / p.Rigidbody.Mass, p.Rigidbody.Velocity.Y, 3);
            total += p.Rigidbody.Velocity.Y * p.Rigidbody.Mass;
        }
        Assert.Equal(100f, total, 2);
    }

    [Fact]
    public void A_body_with_parts_missing_enumerates_the_others_in_the_fixed_order()
    {
        var body = BuildBody(Vector3.Zero, gravity: false, "Head", "LegR", "ForearmL");
        var names = new List<string>();
        foreach (var p in body.Man.EnumerateParts()) names.Add(p.Name);
        Assert.Equal(["Hips", "ThighL", "ThighR", "LegL", "UpperArmL", "UpperArmR", "ForearmR"], names);
    }

    [Fact]
    public void SetMaterial_changes_the_parts_with_a_renderer_and_skips_the_others()
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        var before = new Material { Name = "skin" };
        var renderers = new List<MeshRenderer>();
        foreach (var p in body.Parts)
        {
            // Two of the ten parts stay without a renderer, which leaves the eight counted below.
            if (p.Type is ManPart.PartType.Head or ManPart.PartType.LegR) continue;
            var r = p.SceneObject.AddComponent<MeshRenderer>();
            r.SharedMaterial = before;
            p.Configure(p.Type, p.Rigidbody, Vector3.Zero, Vector3.UnitY, r);
            renderers.Add(r);
        }
        var flash = new Material { Name = "flash" };

        body.Control.SetMaterial(flash);

        Assert.Equal(8, renderers.Count);
        Assert.All(renderers, r => Assert.Same(flash, r.SharedMaterial));
        // Skipping must not turn into adding a renderer on demand.
        Assert.Null(body.Man.Parts.Head!.GetComponent<MeshRenderer>());
    }
}
