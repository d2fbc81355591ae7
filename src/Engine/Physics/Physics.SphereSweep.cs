using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

public static partial class Physics
{
    /// <summary>
    /// Closed-form sphere sweep against the sphere, capsule and box shapes the colliders build
    /// (always a rotation and an offset around the primitive). Jitter's general sweep iterates and
    /// costs tens of microseconds per shape; this answers the same question exactly. Returns false
    /// for any other shape, which then takes the general sweep. <paramref name="dir"/> is a unit
    /// vector; a sphere that starts overlapping the shape hits at 0.
    /// </summary>
    internal static bool TrySweepPrimitive(RigidBodyShape shape, Vector3 origin, float radius, Vector3 dir, float reach,
        out bool hit, out float lambda, out Vector3 point, out Vector3 normal)
    {
        hit = false;
        lambda = 0f;
        point = normal = Vector3.Zero;
        if (shape is not TransformedShape placed || shape.RigidBody is not { } body) return false;
        RigidBodyShape inner = placed.OriginalShape;
        int kind = inner is BoxShape ? 0 : inner is CapsuleShape ? 1 : inner is SphereShape ? 2 : -1;
        if (kind < 0) return false;

        // Into the primitive's frame: body pose, then the collider's offset and rotation.
        JQuaternion q = body.Orientation;
        JMatrix m = placed.Transformation;
        JVector t = placed.Translation;
        JVector jo = JVector.ConjugatedTransform(origin.ToJ() - body.Position, q) - t;
        JVector jd = JVector.ConjugatedTransform(dir.ToJ(), q);
        Vector3 o = JVector.TransposedTransform(jo, m).ToN();
        Vector3 d = JVector.TransposedTransform(jd, m).ToN();

        Vector3 lp, ln;
        switch (kind)
        {
            case 0:
                hit = SweepBox(((BoxShape)inner).Size.ToN() * 0.5f, o, radius, d, reach, out lambda, out lp, out ln);
                break;
            case 1:
                var capsule = (CapsuleShape)inner;
                hit = SweepCapsule(capsule.Radius, capsule.Length * 0.5f, o, radius, d, reach, out lambda, out lp, out ln);
                break;
            default:
                hit = SweepBall(((SphereShape)inner).Radius, o, radius, d, reach, out lambda, out lp, out ln);
                break;
        }
        if (!hit || lambda <= 0f) return true;
        point = (body.Position + JVector.Transform(t + JVector.Transform(lp.ToJ(), m), q)).ToN();
        normal = JVector.Transform(JVector.Transform(ln.ToJ(), m), q).ToN();
        return true;
    }

    static bool SweepBall(float shapeRadius, Vector3 o, float r, Vector3 d, float reach, out float lambda, out Vector3 point, out Vector3 normal)
    {
        point = normal = Vector3.Zero;
        float rr = shapeRadius + r;
        if (!RaySphere(o, d, Vector3.Zero, rr, out lambda) || lambda > reach) return false;
        if (lambda <= 0f) return true;
        Vector3 c = o + lambda * d;
        normal = c / rr;
        point = normal * shapeRadius;
        return true;
    }

    static bool SweepCapsule(float shapeRadius, float half, Vector3 o, float r, Vector3 d, float reach, out float lambda, out Vector3 point, out Vector3 normal)
    {
        point = normal = Vector3.Zero;
        float rr = shapeRadius + r;
        Vector3 axis = new(0f, Math.Clamp(o.Y, -half, half), 0f);
        if (Vector3.DistanceSquared(o, axis) <= rr * rr)
        {
            lambda = 0f;
            return true;
        }
        float best = float.PositiveInfinity;
        // The side: an infinite cylinder around y, kept where it lies between the caps.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z, c = o.X * o.X + o.Z * o.Z - rr * rr;
            float disc = b * b - a * c;
            if (c > 0f && b < 0f && disc >= 0f)
            {
                float s = (-b - MathF.Sqrt(disc)) / a;
                if (MathF.Abs(o.Y + s * d.Y) <= half) best = s;
            }
        }
        if (RaySphere(o, d, new Vector3(0f, half, 0f), rr, out float top)) best = MathF.Min(best, top);
        if (RaySphere(o, d, new Vector3(0f, -half, 0f), rr, out float bottom)) best = MathF.Min(best, bottom);
        lambda = best;
        if (!(best <= reach)) return false;
        Vector3 at = o + best * d;
        axis = new Vector3(0f, Math.Clamp(at.Y, -half, half), 0f);
        normal = SafeDirection(at - axis, -d);
        point = axis + normal * shapeRadius;
        return true;
    }

    static bool SweepBox(Vector3 h, Vector3 o, float r, Vector3 d, float reach, out float lambda, out Vector3 point, out Vector3 normal)
    {
        point = normal = Vector3.Zero;
        if (Vector3.DistanceSquared(o, Vector3.Clamp(o, -h, h)) <= r * r)
        {
            lambda = 0f;
            return true;
        }
        lambda = float.PositiveInfinity;
        // The rounded box is the union of three slabs, twelve edge cylinders and eight corner balls;
        // the first entry into any of them is the hit. The whole padded box rules most sweeps out.
        if (!RayBox(o, d, h + new Vector3(r), out float enter) || enter > reach) return false;
        float best = float.PositiveInfinity;
        if (RayBox(o, d, h + new Vector3(r, 0f, 0f), out float s)) best = MathF.Min(best, s);
        if (RayBox(o, d, h + new Vector3(0f, r, 0f), out s)) best = MathF.Min(best, s);
        if (RayBox(o, d, h + new Vector3(0f, 0f, r), out s)) best = MathF.Min(best, s);
        // Edges along x, y and z; each edge axis with the two across it in cyclic order.
        EdgeCylinders(o.X, d.X, h.X, o.Y, d.Y, h.Y, o.Z, d.Z, h.Z, r, ref best);
        EdgeCylinders(o.Y, d.Y, h.Y, o.Z, d.Z, h.Z, o.X, d.X, h.X, r, ref best);
        EdgeCylinders(o.Z, d.Z, h.Z, o.X, d.X, h.X, o.Y, d.Y, h.Y, r, ref best);
        for (int corner = 0; corner < 8; corner++)
        {
            var c = new Vector3((corner & 1) == 0 ? h.X : -h.X, (corner & 2) == 0 ? h.Y : -h.Y, (corner & 4) == 0 ? h.Z : -h.Z);
            if (RaySphere(o, d, c, r, out s)) best = MathF.Min(best, s);
        }
        lambda = best;
        if (!(best <= reach)) return false;
        Vector3 at = o + best * d;
        point = Vector3.Clamp(at, -h, h);
        normal = SafeDirection(at - point, -d);
        return true;
    }

    static void EdgeCylinders(float oa, float da, float ha, float oi, float di, float hi, float oj, float dj, float hj, float r, ref float best)
    {
        float a = di * di + dj * dj;
        if (a <= 1e-12f) return;
        for (int corner = 0; corner < 4; corner++)
        {
            float ci = (corner & 1) == 0 ? hi : -hi, cj = (corner & 2) == 0 ? hj : -hj;
            float pi = oi - ci, pj = oj - cj;
            float b = pi * di + pj * dj, c = pi * pi + pj * pj - r * r;
            float disc = b * b - a * c;
            if (c <= 0f || b >= 0f || disc < 0f) continue;
            float s = (-b - MathF.Sqrt(disc)) / a;
            if (s < best && MathF.Abs(oa + s * da) <= ha) best = s;
        }
    }

    /// <summary>First entry of a ray starting outside a ball; 0 when it starts inside.</summary>
    static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float lambda)
    {
        lambda = 0f;
        Vector3 p = o - center;
        float c = p.LengthSquared() - radius * radius;
        if (c <= 0f) return true;
        float b = Vector3.Dot(p, d);
        if (b >= 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        lambda = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>Entry of a ray into a centred box of half extents <paramref name="h"/>; 0 when it starts inside.</summary>
    static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float enter)
    {
        enter = 0f;
        float exit = float.PositiveInfinity;
        // Axis by axis, written out: indexing a vector by a variable costs more than the test.
        return Slab(o.X, d.X, h.X, ref enter, ref exit) && Slab(o.Y, d.Y, h.Y, ref enter, ref exit)
            && Slab(o.Z, d.Z, h.Z, ref enter, ref exit);
    }

    static bool Slab(float ok, float dk, float hk, ref float enter, ref float exit)
    {
        if (MathF.Abs(dk) < 1e-12f) return !(ok > hk || ok < -hk);
        float inv = 1f / dk;
        float t0 = (-hk - ok) * inv, t1 = (hk - ok) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return !(enter > exit);
    }

    static Vector3 SafeDirection(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : fallback;
    }
}
