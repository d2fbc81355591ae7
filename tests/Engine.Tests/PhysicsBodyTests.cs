/*
 * Checks how rigid bodies behave in the physics world: sleeping, repeatability, destruction, moves
 * made through transforms, and resets. Scenes are built with small helpers for floors, boxes and
 * balls, then advanced by explicit Physics.Simulate calls, directly or through Run.
 * FrameLoop.RunFrame does not step physics; it is used to complete pending destruction. Tests that
 * move a body by its transform must simulate afterwards for the world to act on the new pose.
 */
namespace Bumpfall.Engine.Tests;

public sealed class PhysicsBodyTests : PhysicsWorld
{
    [Fact]
    public void A_resting_body_falls_asleep_unless_its_sleep_threshold_is_zero()
    {
        Floor();
        var sleeper = Box(new Vector3(-3, 0.5f, 0), name: "sleeper");
        var waker = Box(new Vector3(3, 0.5f, 0), name: "waker");
        waker.SleepThreshold = 0f;
        bool wakerSlept = false;
        for (int i = 0; i < 1200; i++)
        {
            Physics.Simulate(Step);
            // Checked after every step, because a body that slept and woke again would look awake
            // at the end.
            wakerSlept |= waker.IsSleeping;
        }
        Assert.True(sleeper.IsSleeping);
        Assert.False(wakerSlept);

        // A push wakes a sleeper.
        sleeper.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Physics.Simulate(Step);
        Assert.False(sleeper.IsSleeping);
        // The push sets 3 upward and one step of gravity takes a little off, so the bound is 2
        // rather than an exact value.
        Assert.True(sleeper.Velocity.Y > 2f);
    }

    [Fact]
    public void A_new_body_has_room_for_its_first_contacts()
    {
        // Jitter's collections are found by name: an upgrade that renames them would turn the sizing
        // off without a word, and each level's first touches would allocate again.
        Assert.NotNull(Physics.contactsField);
        Assert.NotNull(Physics.connectionsField);
        var body = Box(Vector3.Zero).body!;
        // EnsureCapacity(0) grows nothing and returns the present capacity, which HashSet is read
        // through here.
        Assert.True(((HashSet<Jitter2.Dynamics.Arbiter>)Physics.contactsField.GetValue(body)!).EnsureCapacity(0) >= 8);
        Assert.True(((List<Jitter2.Dynamics.RigidBody>)Physics.connectionsField.GetValue(body)!).Capacity >= 8);
    }

    [Fact]
    public void Time_passes_only_through_simulate()
    {
        var ball = Ball(new Vector3(0, 10, 0));
        Time.FixedDeltaTime = Step;
        // Thirty frames make half a second, in which a free fall would cover over a metre, so an
        // unmoved ball shows that frames do not step physics.
        for (int i = 0; i < 30; i++) FrameLoop.RunFrame(1f / 60f);
        Approx.Near(new Vector3(0, 10, 0), ball.Transform.Position);
        Assert.Equal(0, Physics.StepCount);
        Physics.Simulate(Step);
        Assert.True(ball.Transform.Position.Y < 10f);
    }

    [Fact]
    public void The_same_scene_and_calls_give_the_same_poses()
    {
        List<Vector3> RunOnce()
        {
            // Both resets come before anything is built, so the second run does not start with
            // objects or state left by the first.
            FrameLoop.Reset();
            Physics.Reset();
            Floor();
            var list = new List<RigidBody>();
            for (int i = 0; i < 6; i++)
            {
                // Each box starts 1.05 above the last and shifted sideways, giving a leaning stack
                // with many contacts, where a difference in solving order would soon show.
                var rb = Box(new Vector3(i * 0.3f, 0.5f + i * 1.05f, i * 0.1f), name: $"b{i}");
                rb.AngularVelocity = new Vector3(0.1f * i, 0, 0.2f);
                list.Add(rb);
            }
            for (int s = 0; s < 240; s++)
            {
                if (s == 30) list[2].AddExplosionForce(20f, new Vector3(0, 2, 1), 5f, 1f, ForceMode.Impulse);
                Physics.Simulate(Step);
            }
            return list.Select(r => r.Transform.Position).ToList();
        }
        // Positions are compared exactly, with no tolerance: even a last-bit difference between
        // the runs fails.
        Assert.Equal(RunOnce(), RunOnce());
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world_and_a_collider_without_a_body_turns_static()
    {
        Floor();
        var ball = Ball(new Vector3(0, 3, 0));
        var col = ball.GetComponent<Collider>()!;
        Assert.Same(ball, col.AttachedRigidBody);
        // Only the RigidBody component is destroyed here; its object and collider live on. The
        // zero-length frame completes the destruction without advancing time.
        Scene.Destroy(ball);
        FrameLoop.RunFrame(0f);
        Assert.Null(col.AttachedRigidBody);
        Run(60);
        // The collider stays, now static where the body was.
        Approx.Near(new Vector3(0, 3, 0), ball.Transform.Position);
        var hits = new RaycastHit[4];
        // The ray starts at x = -3 and is 6 long, so it passes through the place where the body
        // was and must find the collider once.
        Assert.Equal(1, Physics.Raycast(new Vector3(-3, 3, 0), Vector3.UnitX, hits, 6f));

        Scene.Destroy(ball.SceneObject);
        FrameLoop.RunFrame(0f);
        Assert.Equal(0, Physics.Raycast(new Vector3(-3, 3, 0), Vector3.UnitX, hits, 6f));
        Assert.Empty(Physics.Bodies);
    }

    [Fact]
    public void A_dynamic_body_moved_through_its_transform_jumps_there_and_a_kinematic_one_carries_what_it_touches()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        ball.UseGravity = false;
        // Set directly on a dynamic body, so it is a jump, not a motion. Gravity is off, which
        // lets the check after one step use a tight tolerance.
        ball.Transform.Position = new Vector3(4, 5, 0);
        Physics.Simulate(Step);
        Approx.Near(new Vector3(4, 5, 0), ball.Transform.Position, 1e-4f);

        var pusher = Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), name: "pusher");
        pusher.IsKinematic = true;
        Floor();
        var crate = Box(new Vector3(1.2f, 0.5f, 0), name: "crate");
        Run(30);
        for (int i = 0; i < 120; i++)
        {
            // 120 moves of 1/60 add up to 2 units. The pusher meets the crate on the way and, with
            // half a unit on each side of the contact, should leave it near x = 3; the check
            // allows 0.1 less.
            pusher.Transform.Position += new Vector3(1f / 60f, 0, 0);
            Physics.Simulate(Step);
        }
        Approx.Near(new Vector3(2f, 0.5f, 0), pusher.Transform.Position, 1e-3f);
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_block_spun_through_its_transform_turns_what_rests_on_it()
    {
        var table = new SceneObject("table");
        table.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 6);
        table.AddComponent<RigidBody>().IsKinematic = true;
        // The table top is at y = 0.5, so the box starts resting on it, 2 units from the axis. A
        // quarter turn would bring it to about 2 along Z, and 1.5 leaves room for slip; either
        // direction passes.
        var box = Box(new Vector3(2, 1, 0));
        Run(60);
        for (int i = 0; i < 240; i++)
        {
            table.Transform.Rotate(new Vector3(0, 0.375f, 0)); // 45° per second
            Physics.Simulate(Step);
        }
        // A quarter turn in two seconds: friction carries the box round with the table.
        Assert.True(box.Transform.Position.Z > 1.5f || box.Transform.Position.Z < -1.5f, $"box at {box.Transform.Position}");
        Assert.Equal(90f, EngineMath.Angle(Quaternion.Identity, table.Transform.Rotation), 1);
    }

    [Fact]
    public void Bad_steps_are_ignored_and_a_step_from_a_contact_handler_is_refused()
    {
        var ball = Ball(new Vector3(0, 2, 0));
        // Zero, NaN and negative steps must return without counting as a step.
        Physics.Simulate(0f);
        Physics.Simulate(float.NaN);
        Physics.Simulate(-1f);
        Assert.Equal(0, Physics.StepCount);
        Floor();
        ball.SceneObject.AddComponent<Restepper>();
        int errors = Log.ErrorCount;
        // The ball needs time to fall before the handler runs. The nested step is then reported as
        // a logged error, not as an exception, so Run completes.
        Run(120);
        Assert.True(Log.ErrorCount > errors);
    }

    [Fact]
    public void A_reset_keeps_the_live_scene_in_the_new_world()
    {
        Floor();
        var ball = Ball(new Vector3(0, 2, 0));
        Physics.Gravity = new Vector3(0, -1, 0);
        Run(10);
        // A reset restores default gravity and the step count, but bodies and colliders of live
        // objects are put into the new world, so the ball keeps falling onto the same floor.
        Physics.Reset();
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.Equal(0, Physics.StepCount);
        Assert.Same(ball, Assert.Single(Physics.Bodies));
        Run(240);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f); // still lands on the floor
    }

    [Fact]
    public void A_kinematic_body_placed_far_away_jumps_without_flinging_what_it_carried()
    {
        var lift = Box(new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), name: "lift");
        lift.IsKinematic = true;
        // The lift's top is at 0.25 and a unit crate's underside at 0.26, so the crate settles
        // over a tiny gap instead of starting in overlap.
        var crate = Box(new Vector3(0, 0.76f, 0), name: "crate");
        Run(60);
        // Taken as motion, 5 units in a single step would be a speed of hundreds of units per
        // second, and contact would pass it to the crate.
        lift.Transform.Position = new Vector3(0, 5, 0);
        Run(1);
        Approx.Near(new Vector3(0, 5, 0), lift.Transform.Position, 1e-4f);
        Assert.True(crate.Velocity.Length() < 1f, $"crate flung at {crate.Velocity}");
    }

    sealed class Restepper : Component, ICollisionEnter
    {
        /// <summary>
        /// Contact handlers run from within Simulate, so this call asks for a step while another is
        /// still in progress.
        /// </summary>
        public void OnCollisionEnter(Collision c) => Physics.Simulate(Step);
    }
}
