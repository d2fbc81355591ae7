using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

/// <summary>
/// Base of the joints: ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the
/// world when none). The joint takes hold in the pose the bodies have when both are in the world;
/// disabling or destroying it releases them.
/// </summary>
public abstract class Joint : Component, IOnEnable, IOnDisable
{
    [SerializeField] RigidBody? connectedBody;
    [SerializeField] bool enableCollision;

    readonly List<Constraint> constraints = new();
    JBody? bodyA, bodyB;
    bool ignoring;

    /// <summary>The other body; null ties this body to the world.</summary>
    internal RigidBody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Rebuild(); }
    }

    /// <summary>Whether the two bodies still collide with each other. Default false.</summary>
    internal bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Rebuild(); }
    }

    /// <summary>True while the constraints are in the world.</summary>
    internal bool IsHolding => constraints.Count > 0;

    internal bool Involves(RigidBody rb) => constraints.Count > 0 && (rb.body == bodyA || rb.body == bodyB);

    void IOnEnable.OnEnable() => Physics.AddJoint(this);

    void IOnDisable.OnDisable() => Physics.RemoveJoint(this);

    /// <summary>Takes hold again with the current settings and pose.</summary>
    protected void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        Release();
        Physics.JointsChanged();
    }

    /// <summary>Creates the constraints once both bodies are in the world; false while one is missing.</summary>
    internal bool TryBuild(World world)
    {
        if (constraints.Count > 0) return true;
        RigidBody? own = GetComponent<RigidBody>();
        if (own?.body == null) return false;
        if (connectedBody != null && connectedBody.body == null) return false;
        if (connectedBody == own) return false;
        // Two bodies that cannot be pushed (kinematic to the world, say) have nothing to hold.
        if (own.IsKinematic && (connectedBody == null || connectedBody.IsKinematic)) return true;
        bodyA = own.body;
        bodyB = connectedBody?.body ?? world.NullBody;
        Physics.FlushMass(own);
        if (connectedBody != null) Physics.FlushMass(connectedBody);
        Create(world, bodyA, bodyB, constraints);
        if (!enableCollision && connectedBody != null)
        {
            Physics.IgnoreBodies(bodyA, bodyB, true);
            ignoring = true;
        }
        return true;
    }

    /// <summary>Removes the constraints and wakes the bodies so a released body falls at once.</summary>
    internal void Release()
    {
        if (constraints.Count == 0) return;
        World world = Physics.World;
        for (int i = 0; i < constraints.Count; i++)
        {
            if (constraints[i].IsValid) world.Remove(constraints[i]);
        }
        constraints.Clear();
        if (ignoring && bodyA != null && bodyB != null) Physics.IgnoreBodies(bodyA, bodyB, false);
        ignoring = false;
        if (bodyA != null && bodyA.IsValid && !bodyA.IsActive) bodyA.SetActivationState(true);
        if (bodyB != null && bodyB.IsValid && bodyB.MotionType != Jitter2.Dynamics.MotionType.Static && !bodyB.IsActive) bodyB.SetActivationState(true);
        bodyA = bodyB = null;
    }

    /// <summary>Drops the constraints without touching the world (after a reset).</summary>
    internal void Forget()
    {
        constraints.Clear();
        bodyA = bodyB = null;
        ignoring = false;
    }

    internal abstract void Create(World world, JBody a, JBody b, List<Constraint> into);

    /// <summary>A local point of this object in world space.</summary>
    protected Vector3 WorldPoint(Vector3 local) => Transform.TransformPoint(local);
}
