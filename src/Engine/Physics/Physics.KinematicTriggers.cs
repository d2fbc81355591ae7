using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

public static partial class Physics
{
    // Jitter tests no pairs between bodies that cannot move in response (kinematic against static or
    // kinematic), yet a kinematic body crossing a trigger, or a kinematic trigger crossing level
    // geometry, must still report. Those few pairs are tested here after each step.
    static void DetectKinematicTriggers()
    {
        if (world == null) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (!rb.IsKinematic || rb.body == null) continue;
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                Collider c = rb.colliders[k];
                for (int s = 0; s < c.shapes.Count; s++) TestKinematicShape(c, c.shapes[s]);
            }
        }
    }

    static void TestKinematicShape(Collider c, RigidBodyShape shape)
    {
        candidates.Clear();
        JBoundingBox box = shape.WorldBoundingBox;
        var sink = new CandidateSink();
        world!.DynamicTree.Query(ref sink, in box);
        JQuaternion qa = shape.RigidBody.Orientation;
        JVector pa = shape.RigidBody.Position;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody == shape.RigidBody) continue;
            if (other.RigidBody.MotionType == MotionType.Dynamic) continue; // Jitter tests these itself
            if (OwnerOf(other) is not { } oc || !(c.IsTrigger || oc.IsTrigger) || IsIgnored(shape, other)) continue;
            // The other shape's pose in this body's frame, where this shape's support map lives.
            JQuaternion qb = other.RigidBody.Orientation;
            JQuaternion relative = JQuaternion.ConjugateMultiply(qa, qb);
            JVector offset = JVector.ConjugatedTransform(other.RigidBody.Position - pa, qa);
            if (NarrowPhase.Overlap(in shape, in other, in relative, in offset)) RecordTrigger(c, oc);
        }
        candidates.Clear();
    }
}
