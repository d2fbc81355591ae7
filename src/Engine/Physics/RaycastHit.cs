using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>One result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit, metres (the origin for a sphere cast that starts overlapping).</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit, world space.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the direction before the hit, metres.</summary>
    public float Distance;

    public Collider? Collider;

    internal readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
