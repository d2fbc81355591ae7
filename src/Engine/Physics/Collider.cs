using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

/// <summary>
/// Base of the collision shapes. A collider with a live <see cref="RigidBody"/> on its object or an
/// ancestor moves with that body; without one it is static, and moving, turning or scaling its
/// object moves it before the next physics step.
/// </summary>
public abstract class Collider : Component, IOnEnable, IOnDisable
{
    static int nextId;

    internal static void ResetIds() => nextId = 0;

    [SerializeField] bool isTrigger;
    [SerializeField] float friction = 0.6f;
    [SerializeField] float bounciness;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal int triggerGroup;
    internal readonly List<RigidBodyShape> shapes = new();
    internal RigidBody? attached;

    // Which trigger calls this collider's objects take, as of SceneObject.ComponentChanges and the body it was attached to.
    internal int handlersChanges = -1;
    internal RigidBody? handlersAttached;
    internal byte handlers;
    internal JBody? staticBody;
    internal bool registered;
    internal int queryStamp;
    internal int queryIndex;

    // Placement the shapes were last built or placed for, relative to the Jitter body.
    internal Vector3 placedPosition;
    internal Quaternion placedRotation;
    internal Vector3 placedScale;
    internal bool placed;
    internal Vector3 syncedPosition;

    // Transform stamp at the last sync with the simulation (see RigidBody.syncedStamp).
    internal long syncedStamp = -1;
    internal Quaternion syncedRotation;

    /// <summary>A trigger reports overlaps (enter, stay) and pushes nothing. Default false.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>
    /// Colliders that share a non-zero group make no trigger overlaps with each other; contacts between
    /// two solid colliders are unaffected. A ragdoll's trigger copies of its parts would otherwise
    /// overlap its own neighbouring parts every step. Default 0 (no group).
    /// </summary>
    public int TriggerGroup
    {
        get => triggerGroup;
        set => triggerGroup = value;
    }

    /// <summary>Friction coefficient, 0 and up. Default 0.6.</summary>
    internal float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); Physics.ApplyMaterial(this); }
    }

    /// <summary>Restitution, 0 (no bounce) to 1. Default 0.</summary>
    internal float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); Physics.ApplyMaterial(this); }
    }

    /// <summary>The live rigid body this collider moves with; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => attached;

    /// <summary>World-space box around the collider; empty (zero size at the object) while it is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!registered || shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Physics.RefreshBounds(this);
            JBoundingBox box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                JBoundingBox b = shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in b, out box);
            }
            return Bounds.FromMinMax(box.Min.ToN(), box.Max.ToN());
        }
    }

    void IOnEnable.OnEnable() => Physics.AddCollider(this);

    void IOnDisable.OnDisable() => Physics.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a setting changed.</summary>
    protected void Changed()
    {
        if (registered) Physics.RebuildCollider(this);
    }

    /// <summary>Adds freshly built shapes, placed for a body-relative position, rotation and world scale.</summary>
    internal abstract void Build(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic);

    /// <summary>Moves the existing shapes in place; false when they must be rebuilt instead.</summary>
    internal abstract bool TryPlace(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Volume-free shapes (flat meshes) have no mass; the body then falls back to its own.</summary>
    internal virtual bool HasVolume => true;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
