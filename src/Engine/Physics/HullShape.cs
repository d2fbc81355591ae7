using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

/// <summary>
/// The convex hull of a point set, like Jitter's point cloud, but with its mass and inertia
/// integrated once, lazily and more coarsely: a fresh body (a fragment) is then cheap to make.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    // 642 sample directions: well within a percent of the volume for the hulls of mesh pieces.
    const int MassSubdivisions = 3;

    readonly JVector[] points;
    readonly JVector center;
    bool massKnown;
    JSymmetricMatrix inertia;
    JVector centerOfMass;
    float mass;

    public HullShape(JVector[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A hull needs at least one point.", nameof(points));
        this.points = points;
        JVector sum = JVector.Zero;
        for (int i = 0; i < points.Length; i++) sum += points[i];
        center = sum * (1f / points.Length);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        float best = float.NegativeInfinity;
        int index = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float d = JVector.Dot(points[i], direction);
            if (d > best)
            {
                best = d;
                index = i;
            }
        }
        result = points[index];
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        if (!massKnown)
        {
            ShapeHelper.CalculateMassInertia(this, out this.inertia, out centerOfMass, out this.mass, MassSubdivisions);
            massKnown = true;
        }
        inertia = this.inertia;
        com = centerOfMass;
        mass = this.mass;
    }
}
