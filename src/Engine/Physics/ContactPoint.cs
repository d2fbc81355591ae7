using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>One point of a contact, seen from the side that receives it.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position, metres.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    internal Vector3 Normal { get; }

    /// <summary>Distance between the surfaces at this point; negative when they overlap.</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }

    public Collider OtherCollider { get; }
}
