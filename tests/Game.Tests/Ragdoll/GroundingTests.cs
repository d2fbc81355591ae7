/*
 * Checks how the controller detects ground, decides which feet are grounded and holds the planted
 * foot. The tests build a body from the fixture with its soles near y = 0, call ManualStart once,
 * then run ManualFixedUpdate and read the controller's flags. Gravity is off, so the results
 * follow from the positions set here and not from a fall. Only the planted-foot test runs the
 * physics itself, because it measures velocities.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class GroundingTests : RagdollFixture
{
    [Theory]
    // The sweep takes ground only from the collider's own object, unlike contacts, which also look up the tree.
    [InlineData("own", true)]
    [InlineData("parent", false)]
    [InlineData("none", false)]
    public void Ground_below_the_hips_counts_only_when_the_collider_itself_is_marked(string marker, bool expectGround)
    {
        var floor = Floor(ground: marker == "own");
        if (marker == "parent")
        {
            // The marker sits one level above the collider, which the sweep must ignore, so this
            // row expects the same result as having no marker.
            var parent = new SceneObject("Arena");
            parent.AddComponent<Ground>();
            floor.SceneObject.SetParent(parent);
        }
        var body = BuildBody(Vector3.Zero, gravity: false);
        body.Control.ManualStart(new OwnerLog());

        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);

        Assert.Equal(expectGround, body.Control.IsDetectingGround);
        Assert.Equal(expectGround, body.Control.IsGroundingL && body.Control.IsGroundingR);
        Assert.Equal(expectGround, body.Control.IsGrounding);
        // Without ground the exact height is left open, but it must stay an ordinary number:
        // InRange also rejects NaN and the infinities.
        if (expectGround) Assert.Equal(0f, body.Control.GroundPosY, 2);
        else Assert.InRange(body.Control.GroundPosY, -1000f, 1000f);
    }

    [Theory]
    // The fighters share one list of ground colliders: it must follow ground made, marked or taken away mid-play.
    [InlineData("floor made", true)]
    [InlineData("floor marked", true)]
    [InlineData("floor destroyed", false)]
    [InlineData("marker destroyed", false)]
    public void Ground_that_changes_after_the_first_step_is_seen_at_the_next(string change, bool expectGround)
    {
        // The two destroy rows start on marked ground, "floor marked" starts on an unmarked floor,
        // and "floor made" starts with no floor at all.
        var floor = change is "floor destroyed" or "marker destroyed" ? Floor() : change == "floor marked" ? Floor(ground: false) : null;
        var body = BuildBody(Vector3.Zero, gravity: false);
        body.Control.ManualStart(new OwnerLog());
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);
        // Confirms the state before the change, so that the final assertion proves a switch. A
        // null floor makes the left side false, as does a floor without the marker.
        Assert.Equal(floor?.GetComponent<Ground>() != null, body.Control.IsDetectingGround);

        switch (change)
        {
            case "floor made": Floor(); break;
            case "floor marked": floor!.SceneObject.AddComponent<Ground>(); break;
            case "floor destroyed": Scene.DestroyImmediate(floor!.SceneObject); break;
            // Destroy is followed by a whole frame so that a removal queued for later has taken
            // effect before the next step. The row above uses DestroyImmediate and needs no frame.
            case "marker destroyed": Scene.Destroy(floor!.GetComponent<Ground>()); FrameLoop.RunFrame(1 / 60f); break;
        }
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);

        Assert.Equal(expectGround, body.Control.IsDetectingGround);
    }

    [Fact]
    public void A_foot_lifted_beyond_the_threshold_is_not_grounded()
    {
        Floor();
        var body = BuildBody(Vector3.Zero, gravity: false);
        var legR = body.Man.Parts.LegR!;
        // The right sole ends up 0.15 above the floor, past the threshold, while the left one
        // stays at 0 and serves as the control.
        legR.Transform.Position += new Vector3(0, 0.15f, 0); // threshold is 0.1
        body.Control.ManualStart(new OwnerLog());

        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);

        Assert.True(body.Control.IsGroundingL);
        Assert.False(body.Control.IsGroundingR);
    }

    [Fact]
    public void The_planted_foot_is_held_only_from_its_second_grounded_pivot_step_on()
    {
        Floor();
        // Soles hover 5 cm up: grounded by the threshold, but no floor contact slows them.
        var body = BuildBody(new Vector3(0, 0.05f, 0), gravity: false);
        // The left foot a step ahead, so the right one is clearly the pivot.
        body.Man.Parts.LegL!.Transform.Position += new Vector3(0, 0, 0.3f);
        body.Control.ManualStart(new OwnerLog());
        var hips = body.Man.Parts.Hips!.Rigidbody;
        foreach (var p in body.Parts) p.Rigidbody.Velocity = new Vector3(1, 0, 0);

        var deltas = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            float before = hips.Velocity.X;
            // The controller goes first, so whatever it applies to the body shows in the hips'
            // velocity after the simulation that follows.
            body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, new Vector3(0, 0, 10), 1f);
            Physics.Simulate(Step);
            // Scaling the earlier velocity by 0.99 makes a step that merely multiplies it by 0.99
            // count as no change, which leaves the effect of the hold.
            deltas.Add(hips.Velocity.X - before * 0.99f);
        }

        // Right foot pivot; friction gain 5 against a sole sliding at about 1 m/s.
        Assert.True(body.Control.IsGroundingR && !body.Control.PivotFootIsLeft);
        // On the first step the right foot has only just become the grounded pivot, so nothing may
        // pull on the hips yet.
        Assert.Equal(0f, deltas[0], 4);
        // A gain of 5 against 1 m/s over 1/120 s gives about -0.042. The bounds, roughly -0.046 to
        // -0.033, allow for a slide speed that is not exactly 1.
        Assert.InRange(deltas[1], -5f * 1.1f * Step, -5f * 0.8f * Step);
    }
}
