namespace Bumpfall.Engine;

/// <summary>How a force or torque added to a rigid body is turned into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque), applied over the next step: Δv = F / m · dt.</summary>
    Force,

    /// <summary>Acceleration in m/s² (rad/s² for torque) over the next step, whatever the mass: Δv = a · dt.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once: Δv = J / m.</summary>
    Impulse,

    /// <summary>Velocity change in m/s (rad/s for torque), applied at once whatever the mass.</summary>
    VelocityChange,
}
