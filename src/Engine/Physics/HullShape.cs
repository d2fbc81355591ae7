using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

// Read this first. Fragments of broken blocks collide as the convex hull of their mesh's points. The
// hull is never built: Jitter only asks for support points (the farthest point in a direction), which
// SupportPoints answers from the raw points. Mass, centre and inertia are integrated once, on the first
// request, by sampling the support map coarsely (162 directions), which keeps making a fragment cheap.
// Ties between equally far points go to the first one, so the same points in the same order always give
// the same support point and the same body; replays depend on that.

/// <summary>
/// The convex hull of a point set, like Jitter's point cloud, but with its mass and inertia
/// integrated once, lazily and more coarsely: a fresh body (a fragment) is then cheap to make.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    // 162 sample directions: well within a percent of the volume for the hulls of mesh pieces.
    const int MassSubdivisions = 3;

    readonly SupportPoints support;
    bool massKnown;
    JSymmetricMatrix inertia;
    JVector centerOfMass;
    float mass;

    public HullShape(JVector[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A hull needs at least one point.", nameof(points));
        support = new SupportPoints(points, SupportTies.First);
    }

    public override void SupportMap(in JVector direction, out JVector result) => support.SupportMap(direction, out result);

    public override void GetCenter(out JVector point) => support.GetCenter(out point);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        if (!massKnown)
        {
            // Through the struct the integration calls the scan directly rather than through the shape.
            ShapeHelper.CalculateMassInertia(in support, out this.inertia, out centerOfMass, out this.mass, MassSubdivisions);
            massKnown = true;
        }
        inertia = this.inertia;
        com = centerOfMass;
        mass = this.mass;
    }
}
