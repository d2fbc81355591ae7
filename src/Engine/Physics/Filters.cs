using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

/// <summary>Pair filters of the world: ignored pairs, trigger overlaps and smooth triangle-mesh edges.</summary>
internal sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
{
    public static readonly Filters Instance = new();

    readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        return !Physics.IsIgnored(a, b);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        Collider? a = Physics.OwnerOf(shapeA), b = Physics.OwnerOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            // Triggers only report; a predicted contact (negative penetration) is not an overlap yet.
            if (penetration >= 0f) Physics.RecordTrigger(a, b);
            return false;
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
