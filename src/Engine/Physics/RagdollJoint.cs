using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

/// <summary>
/// A ball socket at <see cref="Anchor"/> whose twist axis may swing up to <see cref="SwingLimit"/>
/// degrees away from its starting direction and twist between <see cref="LowTwistLimit"/> and
/// <see cref="HighTwistLimit"/> degrees about itself, measured from the pose in which the joint took hold.
/// </summary>
public sealed class RagdollJoint : Joint
{
    [SerializeField] Vector3 anchor;
    [SerializeField] Vector3 axis = Vector3.UnitY;
    [SerializeField] float swingLimit = 45f;
    [SerializeField] float lowTwistLimit = -20f;
    [SerializeField] float highTwistLimit = 20f;

    /// <summary>Joint point in this object's local space. Default (0, 0, 0).</summary>
    internal Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }

    /// <summary>Twist axis in this object's local space. Default (0, 1, 0).</summary>
    internal Vector3 Axis { get => axis; set { axis = value; Rebuild(); } }

    /// <summary>Largest swing of the twist axis, degrees (0 to 180). Default 45.</summary>
    internal float SwingLimit { get => swingLimit; set { swingLimit = value; Rebuild(); } }

    /// <summary>Lowest twist, degrees. Default −20.</summary>
    internal float LowTwistLimit { get => lowTwistLimit; set { lowTwistLimit = value; Rebuild(); } }

    /// <summary>Highest twist, degrees. Default 20.</summary>
    internal float HighTwistLimit { get => highTwistLimit; set { highTwistLimit = value; Rebuild(); } }

    internal override void Create(World world, JBody a, JBody b, List<Constraint> into)
    {
        Vector3 worldAxis = EngineMath.NormalizeSafe(Transform.TransformDirection(axis));
        if (worldAxis == Vector3.Zero) worldAxis = Transform.Up;
        var socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(WorldPoint(anchor).ToJ());
        into.Add(socket);
        var cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0f, 180f)));
        into.Add(cone);
        float low = Math.Clamp(MathF.Min(lowTwistLimit, highTwistLimit), -180f, 180f);
        float high = Math.Clamp(MathF.Max(lowTwistLimit, highTwistLimit), -180f, 180f);
        var twist = world.CreateConstraint<TwistAngle>(a, b);
        // Jitter measures the second body against the first; the limits are this body's against the other, so they flip.
        twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(-high, -low));
        into.Add(twist);
    }
}
