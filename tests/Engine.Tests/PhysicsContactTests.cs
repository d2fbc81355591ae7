/*
 * Checks which collision and trigger callbacks a physics step raises, on which objects, in what
 * order and how often. Each test builds a small scene with the helpers inherited from
 * PhysicsWorld, hangs a ContactLog on one or both sides, advances the simulation with Run or
 * Physics.Simulate and reads the log. Entries carry Physics.StepCount, so a test can group calls
 * by step or check that they are consecutive. A log knows only what happened after it was added,
 * so when it is attached matters.
 */
namespace Bumpfall.Engine.Tests;

public sealed class PhysicsContactTests : PhysicsWorld
{
    /// <summary>
    /// Turns callbacks into plain tuples that can be filtered after the run. It has no exit
    /// callback, so the end of an overlap shows only as stays that stop coming.
    /// </summary>
    sealed class ContactLog : Component, ICollisionEnter, ITriggerEnter, ITriggerStay
    {
        public readonly List<(string other, Vector3 relative, Vector3 point, Vector3 normal, int step)> Contacts = new();
        public readonly List<(string kind, string other, int step)> Triggers = new();

        public void OnCollisionEnter(Collision c)
            => Contacts.Add((c.Collider.Name, c.RelativeVelocity, c.GetContact(0).Point, c.GetContact(0).Normal, Physics.StepCount));

        public void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other.Name, Physics.StepCount));

        public void OnTriggerStay(Collider other) => Triggers.Add(("stay", other.Name, Physics.StepCount));
    }

    [Fact]
    public void A_falling_body_reports_its_impact_once_with_the_relative_velocity_and_not_again_while_resting()
    {
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(0, 2, 0));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        // Overwritten ahead of each step, so when the loop ends on the first contact it holds the
        // velocity the ball took into the impact step, not the one it came out with.
        Vector3 before = Vector3.Zero;
        for (int i = 0; i < 240 && log.Contacts.Count == 0; i++)
        {
            before = ball.Velocity;
            Physics.Simulate(Step);
        }
        Assert.Single(log.Contacts);
        var hit = log.Contacts[0];
        Assert.Equal("floor", hit.other);
        // The ball's view: it moved down into a still floor at about the speed it had before the step.
        Assert.InRange(hit.relative.Y, before.Y + Physics.Gravity.Y * Step * 1.5f, before.Y * 0.9f);
        // The ball rests with its centre near 0.5, so it drops about 1.5 m; at 9.81 m/s² that
        // gives √(2 · 9.81 · 1.5) ≈ 5.4 m/s downwards.
        Assert.InRange(hit.relative.Y, -7f, -5f);
        Approx.Near(Vector3.UnitY, hit.normal, 1e-3f);
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);

        // The floor's view is the mirror image.
        Assert.Single(floorLog.Contacts);
        Approx.Near(-hit.relative, floorLog.Contacts[0].relative, 1e-4f);
        Approx.Near(-Vector3.UnitY, floorLog.Contacts[0].normal, 1e-3f);

        Run(240);
        Assert.Single(log.Contacts);
        Assert.Single(floorLog.Contacts);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Impacts_of_one_step_reach_a_collider_in_the_order_the_bodies_were_made_whatever_their_place()
    {
        // Handlers act on the first contact of a step (a bumper pushes once, then cools down), so
        // the order must not follow the physics engine's own, which may change from run to run.
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        // Neither ascending nor descending, so impacts delivered in order of position would give a
        // list that differs from names.
        float[] xs = [3f, -2f, 5f, -4f, 0f, 1.5f, -1f, 4f];
        var names = new List<string>();
        for (int i = 0; i < xs.Length; i++)
        {
            var ball = Ball(new Vector3(xs[i], 1f, 0f));
            ball.SceneObject.Name = "ball" + i;
            names.Add(ball.SceneObject.Name);
        }
        Run(120);
        var firstStep = floorLog.Contacts.Min(c => c.step);
        Assert.Equal(xs.Length, floorLog.Contacts.Count(c => c.step == firstStep));
        Assert.Equal(names, floorLog.Contacts.Where(c => c.step == firstStep).Select(c => c.other));
    }

    /// <summary>A 4 m trigger box at the origin.</summary>
    static SceneObject TriggerZone()
    {
        var zone = new SceneObject("zone");
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(4, 4, 4);
        volume.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void A_trigger_raises_enter_once_and_stay_every_step_on_both_sides_and_pushes_nothing()
    {
        Physics.Gravity = Vector3.Zero;
        var zone = TriggerZone();
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(-5, 0, 0));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(6, 0, 0);
        ball.SleepThreshold = 0f;

        int insideSteps = 0;
        for (int i = 0; i < 240; i++)
        {
            Physics.Simulate(Step);
            // The zone reaches 2 m from the origin and the ball has a radius of 0.5, so they
            // overlap while |x| < 2.5. The 0.05 m margin counts only steps that are clearly
            // inside.
            if (MathF.Abs(ball.WorldCenterOfMass.X) < 2.5f - 0.05f) insideSteps++;
        }
        Assert.Equal(new Vector3(6, 0, 0), ball.Velocity); // not slowed or deflected

        Assert.Single(zoneLog.Triggers, t => t.kind == "enter");
        Assert.Single(log.Triggers, t => t.kind == "enter");
        Assert.Equal("ball", zoneLog.Triggers[0].other);
        Assert.Equal("zone", log.Triggers[0].other);
        var stays = zoneLog.Triggers.Where(t => t.kind == "stay").Select(t => t.step).ToList();
        // One stay per step, consecutive, from the entering step on, for as long as they overlap.
        Assert.Equal(zoneLog.Triggers[0].step, stays[0]);
        // Range(first, count) rebuilds an unbroken run of step numbers, so a skipped step or two
        // stays in one step would make the lists differ.
        Assert.Equal(Enumerable.Range(stays[0], stays.Count), stays);
        // insideSteps is the lower bound because of its margin; the 4 extra steps leave room for
        // those at the two edges.
        Assert.InRange(stays.Count, insideSteps, insideSteps + 4);
        Assert.Empty(log.Contacts);
        Assert.Empty(zoneLog.Contacts);
    }

    [Fact]
    public void Trigger_handlers_added_or_destroyed_while_a_pair_overlaps_take_stays_from_the_next_step_until_destroyed()
    {
        // Pairs on objects without trigger handlers are passed by; a handler that comes later must still be found.
        Physics.Gravity = Vector3.Zero;
        var zone = TriggerZone();
        var body = new SceneObject("body");
        var part = new SceneObject("part");
        part.SetParent(body, false);
        part.AddComponent<SphereCollider>();
        body.AddComponent<RigidBody>().SleepThreshold = 0f;
        // The overlap begins in these steps while neither object has a handler, so enter goes
        // unheard and the logs added next can hold only stays.
        Run(3);

        var onBody = body.AddComponent<ContactLog>();
        var onZone = zone.AddComponent<ContactLog>();
        Run(2);
        // StepCount still has the number of the step just run, the same value its handlers saw, so
        // the two steps of Run(2) are step - 1 and step.
        int step = Physics.StepCount;
        Assert.Equal([("stay", "zone", step - 1), ("stay", "zone", step)], onBody.Triggers);
        Assert.Equal([("stay", "part", step - 1), ("stay", "part", step)], onZone.Triggers);

        // Destroyed, it gets no further calls, although it stays on its object until the frame ends.
        Scene.Destroy(onBody);
        Run(2);
        Assert.Equal(2, onBody.Triggers.Count);
        Assert.Equal(4, onZone.Triggers.Count);
    }

    [Fact]
    public void Contacts_reach_the_rigid_body_object_of_a_child_collider_and_come_in_the_same_order_every_run()
    {
        // Builds the scene from nothing and returns its contacts as text. Both resets have to come
        // first, or bodies and step numbers from the previous call would carry over into the
        // comparison.
        List<string> RunOnce()
        {
            FrameLoop.Reset();
            Physics.Reset();
            var order = new List<string>();
            Floor();
            for (int i = 0; i < 4; i++)
            {
                var root = new SceneObject($"body{i}");
                // At 2 m apart the bodies do not touch one another, and start heights of 1, 1.3,
                // 1.6 and 1.9 m make them land at different times.
                root.Transform.Position = new Vector3(i * 2f, 1f + i * 0.3f, 0);
                var part = new SceneObject($"part{i}");
                part.SetParent(root, false);
                part.AddComponent<BoxCollider>();
                root.AddComponent<RigidBody>();
                root.AddComponent<ContactLog>();
            }
            Run(120);
            foreach (var rb in Physics.Bodies)
            {
                var l = rb.GetComponent<ContactLog>()!;
                foreach (var c in l.Contacts) order.Add($"{rb.Name}:{c.other}@{c.step}:{c.relative.Y:F4}");
            }
            return order;
        }
        var first = RunOnce();
        // An empty list would pass both of the checks that follow, so the count comes first.
        Assert.Equal(4, first.Count);
        Assert.All(first, e => Assert.Contains(":floor@", e));
        Assert.Equal(first, RunOnce());
    }

    [Fact]
    public void A_body_stacked_on_another_raises_one_begin_per_new_pair()
    {
        Floor();
        // The lower box starts on the floor, its centre half its height up. The upper one has its
        // underside at 2, so it falls 1 m before it meets the lower one's top at 1, which fixes
        // the order: floor, then upper.
        var lower = Box(new Vector3(0, 0.5f, 0), name: "lower");
        var upper = Box(new Vector3(0, 2.5f, 0), name: "upper");
        var lowerLog = lower.SceneObject.AddComponent<ContactLog>();
        var upperLog = upper.SceneObject.AddComponent<ContactLog>();
        Run(360);
        Assert.Equal(["floor", "upper"], lowerLog.Contacts.Select(c => c.other).ToArray());
        Assert.Equal(["lower"], upperLog.Contacts.Select(c => c.other).ToArray());
        Assert.InRange(upper.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void A_contact_handler_that_throws_is_logged_and_the_others_still_run()
    {
        Floor();
        var ball = Ball(new Vector3(0, 1, 0));
        ball.SceneObject.AddComponent<Thrower>();
        var log = ball.SceneObject.AddComponent<ContactLog>();
        // The counter may already hold errors logged earlier, so only its growth is compared.
        int errors = Log.ErrorCount;
        Run(120);
        Assert.Single(log.Contacts);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_getting_stay()
    {
        Floor();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var volume = zone.AddComponent<BoxCollider>();
        // Centred at y = 1 and 2 m high, the trigger spans 0 to 2, and the resting box takes up 0
        // to 1 of it.
        volume.Size = new Vector3(3, 2, 3);
        volume.IsTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var box = Box(new Vector3(0, 0.5f, 0));
        Run(600);
        // Without this check the test could pass with a box that is still awake and show nothing
        // about sleep.
        Assert.True(box.IsSleeping);
        int before = log.Triggers.Count;
        Run(10);
        Assert.Equal(Enumerable.Repeat("stay", 10), log.Triggers.Skip(before).Select(t => t.kind));
        Assert.Single(log.Triggers, t => t.kind == "enter");
    }

    /// <summary>
    /// Moves a unit box 200 × 0.05 = 10 m, from x = -5 to 5, right through a fixed 3 m box. They
    /// overlap while |x| &lt; 2, so the pass starts and ends clear, and a single enter is due when
    /// one of the two is a trigger.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]  // a kinematic body moved through a static trigger
    [InlineData(true, false, 1)]  // a kinematic trigger moved over static geometry
    [InlineData(false, false, 0)] // kinematic against static makes no contact at all
    public void A_kinematic_body_moved_through_its_transform_reports_trigger_overlaps(bool movingIsTrigger, bool fixedIsTrigger, int enters)
    {
        var still = new SceneObject("still");
        var volume = still.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3);
        volume.IsTrigger = fixedIsTrigger;
        var stillLog = still.AddComponent<ContactLog>();
        var mover = Box(new Vector3(-5, 0, 0), name: "mover");
        mover.IsKinematic = true;
        mover.GetComponent<Collider>()!.IsTrigger = movingIsTrigger;
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();
        for (int i = 0; i < 200; i++)
        {
            mover.Transform.Position += new Vector3(0.05f, 0, 0);
            Physics.Simulate(Step);
        }
        Assert.Equal(enters, stillLog.Triggers.Count(t => t.kind == "enter"));
        Assert.Equal(enters, moverLog.Triggers.Count(t => t.kind == "enter"));
        Assert.Empty(stillLog.Contacts);
        if (enters > 0) Assert.Contains(stillLog.Triggers, t => t.kind == "stay");
    }

    /// <summary>
    /// Box a reaches x = 0.5 and b begins at 0.6, so the solids leave a gap of 0.1, while the 1.6 m
    /// trigger copy reaches 0.8 and overlaps b. Equal groups silence the pair only when they are
    /// not 0: 0 and 0 is still reported.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]  // no groups: the trigger copy reports its neighbour
    [InlineData(7, 0, true)]
    [InlineData(7, 8, true)]  // two ragdolls' parts
    [InlineData(7, 7, false)] // one ragdoll's own parts
    public void A_trigger_reports_no_overlap_with_a_collider_of_its_own_group(int groupA, int groupB, bool reported)
    {
        // A ragdoll part with a slightly larger trigger copy, beside a neighbouring part it does not touch.
        Physics.Gravity = Vector3.Zero;
        var a = Box(Vector3.Zero, name: "a");
        var copy = a.SceneObject.AddComponent<BoxCollider>();
        copy.Size = new Vector3(1.6f);
        copy.IsTrigger = true;
        var b = Box(new Vector3(1.1f, 0, 0), name: "b");
        foreach (var c in a.SceneObject.Components) if (c is Collider collider) collider.TriggerGroup = groupA;
        b.GetComponent<Collider>()!.TriggerGroup = groupB;
        var logA = a.SceneObject.AddComponent<ContactLog>();
        var logB = b.SceneObject.AddComponent<ContactLog>();
        Run(5);
        Assert.Equal(reported, logA.Triggers.Any(t => t.kind == "enter" && t.other == "b"));
        Assert.Equal(reported, logB.Triggers.Any(t => t.kind == "enter" && t.other == "a"));
        Assert.Empty(logA.Contacts);
    }

    /// <summary>
    /// Gives floor and box the same non-zero group, which would silence a trigger pair, to show
    /// that the group filters trigger overlaps and not solid contact.
    /// </summary>
    [Fact]
    public void Solid_colliders_of_one_trigger_group_still_collide()
    {
        var floor = Floor();
        floor.TriggerGroup = 7;
        var box = Box(new Vector3(0, 2, 0));
        box.GetComponent<Collider>()!.TriggerGroup = 7;
        var log = box.SceneObject.AddComponent<ContactLog>();
        Run(240);
        Assert.Single(log.Contacts);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    sealed class Thrower : Component, ICollisionEnter
    {
        public void OnCollisionEnter(Collision c) => throw new InvalidOperationException("handler fault");
    }
}
