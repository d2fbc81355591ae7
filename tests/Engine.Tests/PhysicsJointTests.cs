/*
 * Checks what fixed and ragdoll joints hold, limit and let go, and how joined or ignored pairs
 * stop colliding. The tests build bodies with the PhysicsWorld helpers, run steps and compare
 * poses within small tolerances; Pendulum makes the hanging arm shared by the swing and twist
 * tests. A FixedJoint without a ConnectedBody holds its body in place in the world. Tests that
 * destroy a joint call FrameLoop.RunFrame before they go on, so that the removal is complete.
 */
namespace Bumpfall.Engine.Tests;

public sealed class PhysicsJointTests : PhysicsWorld
{
    [Fact]
    public void A_fixed_joint_holds_its_body_until_removed_then_it_falls()
    {
        Floor();
        var platform = Box(new Vector3(0, 3, 0), new Vector3(2, 0.2f, 2), mass: 5f, name: "platform");
        var joint = platform.SceneObject.AddComponent<FixedJoint>();
        // The platform's top is at 3.1, so this unit box falls 0.4 m and comes to rest with its
        // centre at 3.6.
        var load = Box(new Vector3(0, 4, 0), name: "load");
        Run(240);
        Assert.True(joint.IsHolding);
        Approx.Near(new Vector3(0, 3, 0), platform.Transform.Position, 0.02f);
        Assert.InRange(EngineMath.Angle(Quaternion.Identity, platform.Transform.Rotation), 0f, 1f);
        Assert.InRange(load.Transform.Position.Y, 3.55f, 3.65f); // resting on the held platform

        Scene.Destroy(joint);
        FrameLoop.RunFrame(0f);
        Assert.False(joint.IsHolding);
        Run(120);
        // Lying on the floor, a plate 0.2 m thick has its centre at 0.1.
        Assert.InRange(platform.Transform.Position.Y, 0f, 0.2f);
    }

    [Fact]
    public void A_fixed_joint_ties_two_bodies_together()
    {
        var a = Box(new Vector3(0, 5, 0), name: "a");
        var b = Box(new Vector3(1, 5, 0), name: "b");
        a.UseGravity = false;
        a.AngularDrag = b.AngularDrag = 0f;
        b.SceneObject.AddComponent<FixedJoint>().ConnectedBody = a;
        // Only a is pushed, and b sits 1 m to its side, so the joint has to drag b along and pass
        // on the turn this causes.
        a.AddForce(new Vector3(0, 0, 4), ForceMode.VelocityChange);
        Run(120);
        // They move as one: same spacing, no relative turn.
        Assert.Equal(1f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 2);
        Assert.InRange(EngineMath.Angle(a.Transform.Rotation, b.Transform.Rotation), 0f, 1f);
        Assert.True(a.Transform.Position.Z > 0.5f);
    }

    static (RigidBody anchor, RigidBody arm, RagdollJoint joint) Pendulum(float swing, float low, float high)
    {
        // A static-held anchor with an arm hanging below it on a ragdoll joint whose twist axis is the arm.
        var anchor = Box(new Vector3(0, 5, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "anchor");
        anchor.SceneObject.AddComponent<FixedJoint>();
        var arm = new SceneObject("arm");
        arm.Transform.Position = new Vector3(0, 4, 0);
        var cap = arm.AddComponent<CapsuleCollider>();
        cap.Radius = 0.15f;
        cap.Height = 1.6f;
        var rb = arm.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.SleepThreshold = 0f;
        var joint = arm.AddComponent<RagdollJoint>();
        // In the arm's own space: from y = 4 this is the world point (0, 5, 0), the centre of the
        // anchor box.
        joint.Anchor = new Vector3(0, 1, 0);
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = swing;
        joint.LowTwistLimit = low;
        joint.HighTwistLimit = high;
        joint.ConnectedBody = anchor;
        return (anchor, rb, joint);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_ragdoll_joint_keeps_its_swing_within_the_limit_under_a_steady_push(float swing)
    {
        var (anchor, arm, _) = Pendulum(swing, -10f, 10f);
        float worst = 0f;
        for (int i = 0; i < 360; i++)
        {
            // The point is worked out anew in each step, so the push stays on the arm's lower end
            // as it swings.
            arm.AddForceAtPosition(new Vector3(15f, 0, 0), arm.Transform.TransformPoint(new Vector3(0, -0.8f, 0)));
            Physics.Simulate(Step);
            worst = MathF.Max(worst, EngineMath.Angle(anchor.Transform.Up, arm.Transform.Up));
        }
        // Pushed hard to the side, the arm reaches the limit and stays at it (a little give is normal).
        Assert.InRange(worst, swing - 3f, swing + 4f);
        // The socket holds: the arm's top stays at the anchor.
        Approx.Near(new Vector3(0, 5, 0), arm.Transform.TransformPoint(new Vector3(0, 1, 0)), 0.05f);
    }

    [Fact]
    public void A_ragdoll_joint_keeps_the_twist_within_its_limits_under_a_steady_torque()
    {
        var (anchor, arm, _) = Pendulum(20f, -15f, 25f);
        // The arm's turn about its own length, in degrees and with a sign. The two limits differ
        // in size, so a swapped or mirrored pair would miss the ranges below.
        float Twist() => EngineMath.SignedAngle(anchor.Transform.Right, arm.Transform.Right, arm.Transform.Up);
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            arm.AddTorque(new Vector3(0, 3f, 0));
            Physics.Simulate(Step);
            max = MathF.Max(max, Twist());
        }
        // Starts from the high limit the first loop reached, so the reversed torque has to carry
        // the arm across the whole range.
        for (int i = 0; i < 240; i++)
        {
            arm.AddTorque(new Vector3(0, -3f, 0));
            Physics.Simulate(Step);
            min = MathF.Min(min, Twist());
        }
        Assert.InRange(max, 22f, 29f);
        Assert.InRange(min, -19f, -12f);
    }

    sealed class Touches : Component, ICollisionEnter
    {
        public readonly List<string> Others = new();
        public void OnCollisionEnter(Collision c) => Others.Add(c.Collider.Name);
    }

    /// <summary>
    /// Unit boxes 0.9 m apart overlap by 0.1, so contact is due at once unless the joint suppresses
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jointed_bodies_collide_with_each_other_only_when_asked(bool collide)
    {
        Physics.Gravity = Vector3.Zero;
        var a = Box(new Vector3(0, 0, 0), name: "a");
        var b = Box(new Vector3(0.9f, 0, 0), name: "b");
        var touches = b.SceneObject.AddComponent<Touches>();
        var j = b.SceneObject.AddComponent<RagdollJoint>();
        j.SwingLimit = 90f;
        j.EnableCollision = collide;
        j.ConnectedBody = a;
        Run(30);
        Assert.Equal(collide ? ["a"] : [], touches.Others);

        // Without the joint they collide again.
        Scene.Destroy(j);
        FrameLoop.RunFrame(0f);
        touches.Others.Clear();
        a.Transform.Position = b.Transform.Position + new Vector3(-0.9f, 0, 0);
        Run(10);
        // With collision enabled the pair may have been touching all along, and then no new enter
        // would come.
        if (!collide) Assert.Equal(["a"], touches.Others);
    }

    [Fact]
    public void Ignored_collider_pairs_pass_through_each_other_until_restored()
    {
        var floor = Floor();
        var ball = Ball(new Vector3(0, 1, 0));
        var ballCollider = ball.GetComponent<Collider>()!;
        Run(120); // resting on the floor first
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // The ball is already lying on the floor, so ignoring the pair has to end a standing
        // contact and not just prevent new ones.
        Physics.IgnoreCollision(ballCollider, floor);
        // Asked with the colliders swapped, since the pair has no order.
        Assert.True(Physics.GetIgnoreCollision(floor, ballCollider));
        Run(90);
        Assert.True(ball.Transform.Position.Y < -1f, $"ball at {ball.Transform.Position}");

        Physics.IgnoreCollision(ballCollider, floor, false);
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.Velocity = Vector3.Zero;
        Run(120);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
