using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.Dynamics;

namespace Bumpfall.Engine;

/// <summary>
/// Puts its object under the physics simulation. The colliders on the object and its descendants
/// (down to the next rigid body) make its shape; their volumes give the centre of mass and the
/// inertia, scaled so the whole weighs <see cref="Mass"/>.
/// </summary>
public sealed partial class RigidBody : Component, IOnEnable, IOnDisable
{
    [SerializeField] float mass = 1f;
    [SerializeField] float drag;
    [SerializeField] float angularDrag = 0.05f;
    [SerializeField] bool useGravity = true;
    [SerializeField] bool isKinematic;
    [SerializeField] float maxAngularVelocity = 7f;
    [SerializeField] float sleepThreshold = 0.005f;

    internal JBody? body;
    internal readonly List<Collider> colliders = new();
    // Every collider sits on the body's own object and none is a mesh: the body's stamp speaks for them all.
    // Worked out with the mass, which every collider change marks dirty.
    internal bool collidersShareStamp = true;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;
    internal bool massDirty;

    // Transform stamp at the last sync with the simulation: an unchanged stamp means nothing to sync.
    internal long syncedStamp = -1;
    internal Vector3 steppedPosition;
    internal Quaternion steppedRotation = Quaternion.Identity;
    internal bool kinematicDriven;
    // The query number that leaves this body out; see Physics.Ignored.
    internal int ignoredInQuery;

    Vector3 centerOfMass;
    Vector3 inertia = Vector3.One;
    Quaternion inertiaRotation = Quaternion.Identity;
    Vector3 storedVelocity;
    Vector3 storedAngularVelocity;

    /// <summary>Kilograms, above zero. Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(1e-6f, value);
            if (body != null) Physics.UpdateMass(this);
        }
    }

    /// <summary>Angular drag per second, as the linear drag. Default 0.05.</summary>
    internal float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Whether gravity pulls the body. Default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>A kinematic body is moved only through its transform and pushes dynamic bodies; forces do nothing. Default false.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body != null) Physics.RebuildBody(this);
        }
    }

    /// <summary>Largest angular speed, rad/s, enforced after every step. Default 7.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>Mass-normalised kinetic energy (m²/s²) below which the body may fall asleep; 0 keeps it always awake. Default 0.005.</summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set { sleepThreshold = MathF.Max(0f, value); ApplySleep(); }
    }

    /// <summary>Linear velocity of the centre of mass, m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity.ToN() : storedVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"{this}: ignored a velocity of {value}."); return; }
            storedVelocity = value;
            if (body == null || body.MotionType == MotionType.Static) return;
            body.Velocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Angular velocity, rad/s, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity.ToN() : storedAngularVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"{this}: ignored an angular velocity of {value}."); return; }
            storedAngularVelocity = value;
            if (body == null || body.MotionType == MotionType.Static) return;
            body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World position of the body's object (not of its centre of mass).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>World rotation of the body's object.</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Centre of mass in the object's local frame (rotated, unscaled), metres.</summary>
    internal Vector3 CenterOfMass
    {
        get { Physics.FlushMass(this); return centerOfMass; }
    }

    /// <summary>Centre of mass in world space, metres.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            Physics.FlushMass(this);
            return Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);
        }
    }

    /// <summary>Principal moments of inertia, kg·m², along the axes given by <see cref="InertiaTensorRotation"/>.</summary>
    public Vector3 InertiaTensor
    {
        get { Physics.FlushMass(this); return inertia; }
        set
        {
            inertia = Vector3.Max(value, new Vector3(1e-9f));
            inertiaRotation = Quaternion.Identity;
            overrideInertia = true;
            if (body != null) Physics.UpdateMass(this);
        }
    }

    /// <summary>Rotation of the principal axes relative to the object's local frame.</summary>
    internal Quaternion InertiaTensorRotation
    {
        get { Physics.FlushMass(this); return inertiaRotation; }
    }

    internal bool overrideInertia;

    /// <summary>True while the simulation has put the body to rest.</summary>
    internal bool IsSleeping => body != null && !body.IsActive;

    /// <summary>Velocity of the body at a world point, m/s: v + ω × (p − centre of mass).</summary>
    internal Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Wakes the body (and what touches it) from sleep.</summary>
    public void WakeUp()
    {
        if (body != null && body.MotionType != MotionType.Static && !body.IsActive) body.SetActivationState(true);
    }

    void IOnEnable.OnEnable()
    {
        Sanitize();
        Physics.AddBody(this);
    }

    /// <summary>Settings come straight from templates: keep the simulation safe from bad values.</summary>
    void Sanitize()
    {
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            Log.Warning($"{this}: mass {mass} is not above zero; using 1.");
            mass = 1f;
        }
        if (!(drag >= 0f) || !float.IsFinite(drag)) drag = 0f;
        if (!(angularDrag >= 0f) || !float.IsFinite(angularDrag)) angularDrag = 0.05f;
        if (!(maxAngularVelocity >= 0f)) maxAngularVelocity = 7f;
        if (!(sleepThreshold >= 0f) || !float.IsFinite(sleepThreshold)) sleepThreshold = 0.005f;
    }

    void IOnDisable.OnDisable() => Physics.RemoveBody(this);

    internal void SetMassProperties(Vector3 com, Vector3 principal, Quaternion principalRotation)
    {
        centerOfMass = com;
        if (!overrideInertia)
        {
            inertia = principal;
            inertiaRotation = principalRotation;
        }
    }

    internal void ApplyDamping()
    {
        // Jitter damps by a factor per step; the step length is applied in Physics.Simulate.
        if (body == null) return;
        float dt = Physics.LastStep;
        body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    internal void ApplySleep()
    {
        if (body == null) return;
        if (sleepThreshold <= 0f)
        {
            body.DeactivationThreshold = (0f, 0f);
            body.DeactivationTime = TimeSpan.FromDays(3650);
            WakeUp();
            return;
        }
        float speed = MathF.Sqrt(2f * sleepThreshold);
        body.DeactivationThreshold = (speed, speed);
        body.DeactivationTime = TimeSpan.FromSeconds(0.5);
    }

    internal Vector3 CenterOfMassRaw => centerOfMass;

    /// <summary>A body taken out of the world comes back at rest.</summary>
    internal void ForgetVelocity() => storedVelocity = storedAngularVelocity = Vector3.Zero;

    internal Vector3 StoredVelocity => storedVelocity;

    internal Vector3 StoredAngularVelocity => storedAngularVelocity;
}
