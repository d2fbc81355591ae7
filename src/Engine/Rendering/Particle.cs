using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>One live particle, in world space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;

    /// <summary>Age over lifetime, 0 at birth to 1 at death.</summary>
    internal readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
