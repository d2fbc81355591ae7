using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// A soft dark blob on the ground under its object (a fighter's foot), so what stands on the ground
/// looks grounded even where the shadow map's shadow falls elsewhere. It fades as the object rises
/// and is drawn only where something has told it the ground (<see cref="SetGround"/>). Drawing only.
/// </summary>
public sealed class ContactShadow : Component
{
    [SerializeField] float radius = 0.18f;

    /// <summary>Size of what casts it, in metres (default 0.18); the blob spreads to three and a half times this.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    /// <summary>Whether a ground was found below; false until one is.</summary>
    public bool HasGround { get; private set; }

    /// <summary>The point of the ground under the object.</summary>
    public Vector3 GroundPoint { get; private set; }

    internal Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>Where the ground under the object is, and which way it faces.</summary>
    public void SetGround(Vector3 point, Vector3 normal)
    {
        HasGround = true;
        GroundPoint = point;
        GroundNormal = EngineMath.NormalizeSafe(normal);
    }

    /// <summary>No ground near enough below: nothing is drawn.</summary>
    public void ClearGround() => HasGround = false;
}
