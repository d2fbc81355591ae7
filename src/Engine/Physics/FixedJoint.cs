using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

/// <summary>Holds the body rigidly to its connected body (or in place in the world) until the joint is removed.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Create(World world, JBody a, JBody b, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(a.Position);
        var angle = world.CreateConstraint<FixedAngle>(a, b);
        angle.Initialize();
        into.Add(socket);
        into.Add(angle);
    }
}
