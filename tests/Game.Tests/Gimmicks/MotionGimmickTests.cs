/*
 * Runs the moving, spinning, scaling and falling gimmicks through simulated frames and checks the
 * transforms they leave behind. A test builds scene objects, overwrites fields from JSON where the
 * defaults won't do, and only then calls the frame helpers inherited from GimmickWorld, so the
 * settings are in place before the first frame. MakePlatform builds the jointed tile for the
 * landing test and returns the pieces it watches.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class MotionGimmickTests : GimmickWorld
{
    [Fact]
    public void A_looping_mover_goes_along_x_reverses_about_five_metres_out_and_swings_through_the_start()
    {
        var o = new SceneObject("bridge");
        var mover = o.AddComponent<ObjectMover>();
        JsonRecord.FromJsonOverwrite("""{ "loop": true }""", mover);

        RunFrames(1);
        Assert.True(o.Transform.Position.X > 0f);
        float maxX = 0f, minX = 0f;
        bool reversed = false;
        // Twelve seconds at 2 m/s is 24 m of travel: 5 m out, 10 m back through the start and 5 m
        // home make 20 m, so both turning points fall inside the loop.
        for (int i = 0; i < 60 * 12; i++)
        {
            RunFrames(1);
            float x = o.Transform.Position.X;
            if (!mover.MovingForward) reversed = true;
            maxX = MathF.Max(maxX, x);
            minX = MathF.Min(minX, x);
            Assert.Equal(0f, o.Transform.Position.Y);
        }
        Assert.True(reversed);
        // The turn comes on the first frame at least 5 m out, so it overshoots by under a frame's step.
        float step = 2f / 60f;
        Assert.InRange(maxX, 5f, 5f + step + 1e-3f);
        Assert.InRange(minX, -5f - step - 1e-3f, -5f);
    }

    [Fact]
    public void A_mover_without_loop_keeps_going_and_a_zero_direction_stays_put()
    {
        var a = new SceneObject("a").AddComponent<ObjectMover>();
        // The direction has length 3, yet 8 s at speed 1 must end at z = 8, not 24, so only its
        // heading counts. Passing 5 m without turning shows that loop is off by default.
        JsonRecord.FromJsonOverwrite("""{ "moveDirection": [0, 0, 3], "speed": 1 }""", a);
        var b = new SceneObject("b").AddComponent<ObjectMover>();
        // A zero vector has no heading; normalising it by plain division would give NaN, which the
        // exact comparison with zero would catch.
        JsonRecord.FromJsonOverwrite("""{ "moveDirection": [0, 0, 0] }""", b);

        RunFrames(60 * 8);

        Assert.Equal(8f, a.Transform.Position.Z, 1);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
    }

    [Fact]
    public void A_rotator_spins_about_its_local_axis_at_its_rate()
    {
        var o = new SceneObject("spinner");
        o.Transform.Rotation = EngineMath.Euler(90, 0, 0); // local y now points along world −z or +z
        var rotator = o.AddComponent<Rotator>();
        // An axis of length 2 must not double the rate: 45° per second over 120 frames is 90°,
        // while 180° would make the dot product of the two forwards -1 instead of 0.
        JsonRecord.FromJsonOverwrite("""{ "rotationAxis": [0, 2, 0], "rotationSpeed": 45 }""", rotator);
        var localUp = o.Transform.Up;
        var forward = o.Transform.Forward;
        var right = o.Transform.Right;

        RunFrames(120);

        // 90° about the local up: that axis stays, the local forward turns a right angle.
        Assert.True(Vector3.Distance(localUp, o.Transform.Up) < 1e-3f);
        Assert.Equal(0f, Vector3.Dot(forward, o.Transform.Forward), 2);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(right, o.Transform.Forward)), 2);
    }

    [Fact]
    public void A_scaler_with_defaults_reaches_twice_its_size_after_about_3_46_s_and_holds()
    {
        var o = new SceneObject("grower");
        o.AddComponent<Scaler>();

        RunSeconds(3.3f);
        // Growing by 1 in about 3.46 s is about 0.289 per second on an axis, so 3.3 s gives about
        // 1.95.
        Assert.InRange(o.Transform.LocalScale.X, 1.9f, 1.96f);
        RunSeconds(0.25f);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
        RunSeconds(2f);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
    }

    [Fact]
    public void A_shrinking_scaler_stops_at_its_lower_bound_per_axis()
    {
        var o = new SceneObject("shrinker");
        o.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        var scaler = o.AddComponent<Scaler>();
        // The bound is half the starting scale, per axis: x stops at 1 and y at 2, though y has
        // twice as far to go. The zero z component leaves z at 1.
        JsonRecord.FromJsonOverwrite("""{ "scaleAxis": [1, 1, 0], "scaleSpeed": 3, "isIncreasing": false }""", scaler);

        RunSeconds(3f);

        Assert.Equal(new Vector3(1f, 2f, 1f), o.Transform.LocalScale);
    }

    sealed class Platform
    {
        public required FallingPlatform Falling;
        public required RigidBody Body;
        public required Transform View;
    }

    /// <summary>
    /// The child view must exist before the first frame, because FallingPlatform fails there
    /// without one. It is the view that shakes, while the joint holds the body.
    /// </summary>
    static Platform MakePlatform()
    {
        var o = new SceneObject("tile");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 5f;
        o.AddComponent<FixedJoint>();
        var view = new SceneObject("view");
        view.SetParent(o, false);
        view.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var falling = o.AddComponent<FallingPlatform>();
        return new Platform { Falling = falling, Body = rb, View = view.Transform };
    }

    [Fact]
    public void A_gentle_touch_leaves_the_platform_but_a_landing_shakes_it_then_drops_it()
    {
        var p = MakePlatform();
        // Resting on it from the start: a contact with no speed.
        var rest = Box(new Vector3(0.6f, 2.6f, 0), new Vector3(0.5f, 1f, 0.5f), 0.2f);
        RunSeconds(1f);
        Assert.False(p.Falling.IsTriggered);
        Assert.Equal(new Vector3(0, 0.1f, 0), p.View.LocalPosition);

        Ball(new Vector3(-0.5f, 4f, 0), 0.3f, 1f);
        float maxOffset = 0f;
        bool triggered = false;
        float triggeredAt = 0f, t = 0f;
        while (t < 4f)
        {
            RunFrames(1);
            t += Frame;
            if (!triggered && p.Falling.IsTriggered) { triggered = true; triggeredAt = t; }
            Vector3 d = p.View.LocalPosition - new Vector3(0, 0.1f, 0);
            Assert.Equal(d.X, d.Z, 5);
            Assert.Equal(0f, d.Y, 5);
            maxOffset = MathF.Max(maxOffset, MathF.Abs(d.X));
            // The joint must still hold during the shake, so the body may not sink in the first
            // 1.9 s after the trigger.
            if (triggered && t - triggeredAt < 1.9f) Assert.InRange(p.Body.Transform.Position.Y, 1.99f, 2.01f);
        }
        Assert.True(triggered);
        Assert.InRange(maxOffset, 0.045f, 0.0501f);
        Assert.Null(p.Body.GetComponent<FixedJoint>());
        Assert.True(p.Body.Transform.Position.Y < 1.5f, $"the released platform should fall, at {p.Body.Transform.Position.Y}");
        Assert.NotNull(rest);
    }

    [Fact]
    public void A_platform_without_a_child_fails_before_its_first_frame_with_its_name()
    {
        // Capture starts before the frame, since the failure is expected in the log and not as an
        // exception out of RunFrames.
        using var log = new LogCapture();
        var o = new SceneObject("bare tile");
        o.AddComponent<FallingPlatform>();
        RunFrames(1);
        Assert.Contains(log.Messages, m => m.Kind >= LogKind.Error && m.Message.Contains("bare tile"));
    }
}
