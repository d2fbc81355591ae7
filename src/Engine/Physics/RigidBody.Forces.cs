using System.Numerics;
using Jitter2.Dynamics;

namespace Bumpfall.Engine;

public sealed partial class RigidBody
{
    // Collected until the next Physics.Simulate, which turns them into velocity before stepping.
    Vector3 pendingForce;
    Vector3 pendingAcceleration;
    Vector3 pendingVelocityChange;
    Vector3 pendingTorque;
    Vector3 pendingAngularAcceleration;
    Vector3 pendingAngularVelocityChange;
    internal bool hasPending;

    bool Pushable => !isKinematic && IsActiveAndEnabled;

    /// <summary>Adds a force through the centre of mass; it acts in the next <see cref="Physics.Simulate"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Pushable || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
        hasPending = true;
    }

    /// <summary>Adds a torque (world axes); Force and Impulse go through the inertia, Acceleration and VelocityChange ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Pushable || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularVelocityChange += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
        hasPending = true;
    }

    /// <summary>Adds a force at a world point: the force through the centre of mass plus the torque about it.</summary>
    internal void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Pushable || !IsFinite(force) || !IsFinite(worldPoint)) return;
        AddForce(force, mode);
        Vector3 torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        // The torque of an acceleration or velocity change still depends on where it acts, so it goes through the inertia scaled by mass.
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                AddTorque(torque, mode);
                break;
            case ForceMode.Acceleration:
                AddTorque(torque * mass, ForceMode.Force);
                break;
            case ForceMode.VelocityChange:
                AddTorque(torque * mass, ForceMode.Impulse);
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="center"/>. The push acts at the point
    /// of the body's bounds nearest the centre, falls off linearly to zero at <paramref name="radius"/>
    /// (no falloff when the radius is 0), and <paramref name="upwardsModifier"/> lowers the centre by
    /// that many metres for the direction only, which lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!Pushable) return;
        Vector3 point = ClosestPointOnBounds(center);
        float distance = Vector3.Distance(point, center);
        if (radius > 0f && distance > radius) return;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        Vector3 from = center - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = point - from;
        float len = dir.Length();
        if (len < 1e-5f)
        {
            // At the centre: straight up, as if lifted.
            point = WorldCenterOfMass;
            dir = Vector3.UnitY;
        }
        else dir /= len;
        AddForceAtPosition(dir * (explosionForce * falloff), point, mode);
    }

    /// <summary>The point of the body's collider bounds nearest <paramref name="p"/>; the centre of mass without colliders.</summary>
    internal Vector3 ClosestPointOnBounds(Vector3 p)
    {
        bool any = false;
        Bounds all = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].IsTrigger) continue;
            Bounds b = colliders[i].Bounds;
            if (!any) { all = b; any = true; }
            else { all.Encapsulate(b.Min); all.Encapsulate(b.Max); }
        }
        if (!any) return WorldCenterOfMass;
        return Vector3.Clamp(p, all.Min, all.Max);
    }

    Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        Physics.FlushMass(this);
        // Principal frame in world space: object rotation, then the principal axes.
        Quaternion frame = Transform.Rotation * InertiaTensorRotation;
        Vector3 local = Vector3.Transform(worldTorque, Quaternion.Inverse(frame));
        Vector3 i = InertiaTensor;
        local = new Vector3(local.X / i.X, local.Y / i.Y, local.Z / i.Z);
        return Vector3.Transform(local, frame);
    }

    /// <summary>Turns the forces collected since the last step into velocity for a step of <paramref name="dt"/>.</summary>
    internal void ApplyPending(float dt, Vector3 gravity)
    {
        if (body == null || body.MotionType != MotionType.Dynamic)
        {
            ClearPending();
            return;
        }
        Vector3 g = useGravity ? gravity : Vector3.Zero;
        if (!hasPending)
        {
            // Through the raw data: the Velocity setter would restart the sleep timer every step.
            if (g != Vector3.Zero && body.IsActive) body.Data.Velocity += (g * dt).ToJ();
            return;
        }
        Vector3 dv = pendingVelocityChange + (pendingForce / mass + pendingAcceleration + g) * dt;
        Vector3 dw = pendingAngularVelocityChange + pendingAngularAcceleration * dt;
        if (pendingTorque != Vector3.Zero) dw += ApplyInverseInertia(pendingTorque) * dt;
        bool pushed = pendingVelocityChange != Vector3.Zero || pendingForce != Vector3.Zero
            || pendingAcceleration != Vector3.Zero || dw != Vector3.Zero;
        if (pushed) WakeUp();
        if (pushed || body.IsActive)
        {
            ref Jitter2.Dynamics.RigidBodyData data = ref body.Data;
            data.Velocity += dv.ToJ();
            data.AngularVelocity += dw.ToJ();
            // Cap before the step too: one huge torque must not turn the body further than the cap allows in a step.
            Vector3 w = data.AngularVelocity.ToN();
            if (w.LengthSquared() > maxAngularVelocity * maxAngularVelocity) data.AngularVelocity = (w * (maxAngularVelocity / w.Length())).ToJ();
        }
        ClearPending();
    }

    internal void ClearPending()
    {
        pendingForce = pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
        hasPending = false;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
