/*
 * Runs the engine's sphere sweep and Jitter's own over 600 pseudo-random casts per shape and
 * requires the same answer from both. Build makes one collider with a deliberately awkward pose,
 * Reference wraps Jitter's sweep to give the same kinds of result, and the test sorts each cast
 * into hit, starting overlap or miss. Casts on which the two disagree pass only if a slightly
 * larger and a slightly smaller sphere also disagree.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Bumpfall.Engine.Tests;

/// <summary>The closed-form sphere sweep against Jitter's general sweep on the same shapes.</summary>
public sealed class PhysicsSphereSweepTests : PhysicsWorld
{
    /// <summary>
    /// Build switches on these names. Both capsules fall to its default case, where anything but
    /// "capsule-x" gets direction 1.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "capsule-x", "capsule-y", "sphere" };

    /// <summary>A turned body carrying one offset collider of the kind named.</summary>
    static Collider Build(string kind)
    {
        // The body, the child and the collider's centre each add an offset, and the first two a
        // rotation as well. A sweep that leaves out or misorders any of them lands in the wrong
        // place.
        var o = new SceneObject(kind);
        o.Transform.Position = new Vector3(0.3f, 1.1f, -0.4f);
        o.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.9f));
        var child = new SceneObject("part");
        child.Transform.SetParent(o.Transform, false);
        child.Transform.LocalPosition = new Vector3(0.1f, -0.25f, 0.2f);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Collider c;
        switch (kind)
        {
            case "box":
                var box = child.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.6f, 1.2f, 0.4f);
                box.Center = new Vector3(0.05f, 0.1f, -0.1f);
                c = box;
                break;
            case "sphere":
                var ball = child.AddComponent<SphereCollider>();
                ball.Radius = 0.35f;
                ball.Center = new Vector3(0.1f, 0f, 0.05f);
                c = ball;
                break;
            default:
                var capsule = child.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.15f;
                capsule.Height = 1f;
                capsule.Direction = kind == "capsule-x" ? 0 : 1;
                capsule.Center = new Vector3(0f, 0.1f, 0.05f);
                c = capsule;
                break;
        }
        o.AddComponent<RigidBody>();
        // The caller reads the shape's world bounds straight away, with no step run, so the poses
        // must be pushed to the physics side here.
        Physics.SyncTransforms();
        return c;
    }

    /// <summary>
    /// The direction must have unit length for lambda to be a distance. Jitter's sweep is given no
    /// maximum length, so the caller has to apply its own limit.
    /// </summary>
    static bool Reference(Jitter2.Collision.Shapes.RigidBodyShape shape, Vector3 origin, float radius, Vector3 dir, out float lambda, out Vector3 point, out Vector3 normal)
    {
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector o = new(origin.X, origin.Y, origin.Z), d = new(dir.X, dir.Y, dir.Z);
        bool hit = shape.Sweep(in sphere, in identity, in o, in d, out _, out JVector p, out JVector n, out lambda);
        point = new Vector3(p.X, p.Y, p.Z);
        normal = new Vector3(n.X, n.Y, n.Z);
        // Turns the normal to face against the motion so that both sweeps can be compared. A zero
        // normal is left alone below, as normalizing it would give NaN.
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        if (normal.LengthSquared() > 0f) normal = Vector3.Normalize(normal);
        return hit;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Reports_the_same_hits_as_the_general_sweep(string kind)
    {
        var shape = Build(kind).shapes.Single();
        Vector3 centre = new(shape.WorldBoundingBox.Center.X, shape.WorldBoundingBox.Center.Y, shape.WorldBoundingBox.Center.Z);
        // A fixed seed gives the same casts on every run, so the case number in a failure message
        // can be reproduced.
        var random = new Random(7);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        const float reach = 4f;
        int hits = 0, overlaps = 0, misses = 0;
        for (int i = 0; i < 600; i++)
        {
            float radius = Next(0.05f, 0.4f);
            // Starts are spread up to 1.5 from the centre on each axis, near enough for some to
            // begin overlapping. Aims reach 0.9 from it, far enough for some casts to pass the
            // shape by.
            Vector3 origin = centre + new Vector3(Next(-1.5f, 1.5f), Next(-1.5f, 1.5f), Next(-1.5f, 1.5f));
            Vector3 aim = centre + new Vector3(Next(-0.9f, 0.9f), Next(-0.9f, 0.9f), Next(-0.9f, 0.9f));
            Vector3 dir = Vector3.Normalize(aim - origin);
            bool expected = Reference(shape, origin, radius, dir, out float el, out Vector3 ep, out Vector3 en) && el <= reach;
            // The return value must be true on a miss too; whether anything was struck comes back
            // in hit.
            Assert.True(Physics.TrySweepPrimitive(shape, origin, radius, dir, reach, out bool hit, out float lambda, out Vector3 point, out Vector3 normal));
            if (expected != hit)
            {
                // Only a sweep that grazes the shape may go either way.
                bool wider = Reference(shape, origin, radius * 1.01f, dir, out float wl, out _, out _) && wl <= reach;
                bool narrower = Reference(shape, origin, radius * 0.99f, dir, out float nl, out _, out _) && nl <= reach;
                Assert.True(wider != narrower, $"case {i}: expected hit {expected} (at {el}), got {hit} (at {lambda})");
                continue;
            }
            if (!hit)
            {
                misses++;
                continue;
            }
            // For a sphere that already overlaps, only the sign of the distance is compared;
            // contact point and normal are not checked.
            if (el <= 0f)
            {
                Assert.True(lambda <= 0f, $"case {i}: starts overlapping, got {lambda}");
                overlaps++;
                continue;
            }
            hits++;
            Assert.True(MathF.Abs(el - lambda) < 2e-3f, $"case {i}: distance {lambda}, expected {el}");
            Approx.Near(ep, point, 5e-3f);
            // Jitter's own normal is only good to a few hundredths, even against a ball.
            Approx.Near(en, Vector3.Normalize(normal), 6e-2f);
        }
        // The rays must have tried all three outcomes.
        Assert.True(hits > 50 && overlaps > 10 && misses > 50, $"{hits} hits, {overlaps} overlaps, {misses} misses");
    }
}
