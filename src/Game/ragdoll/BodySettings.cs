/// <summary>Whole-body settings of the balance controller, from the fighter template.</summary>
[Serializable]
public sealed class BodySettings
{
    [SerializeField] float footFrictionPowerFactor;
    [SerializeField] float groundingRaycastDistance;
    [SerializeField] float groundingRaycastRadius;
    [SerializeField] float groundingThresholdDistance;
    [SerializeField] float explosionThreshold;

    /// <summary>Acceleration per unit of pivot-foot speed that holds the planted foot.</summary>
    public float FootFrictionPowerFactor => footFrictionPowerFactor;

    /// <summary>How far below the hips the ground is searched, metres.</summary>
    public float GroundingRaycastDistance => groundingRaycastDistance;

    /// <summary>Radius of the sphere swept downward, metres.</summary>
    public float GroundingRaycastRadius => groundingRaycastRadius;

    /// <summary>A sole this close to the ground height (above or below), metres, is grounded.</summary>
    public float GroundingThresholdDistance => groundingThresholdDistance;

    /// <summary>Largest energy rise allowed in one physics step before the body is stopped dead.</summary>
    public float ExplosionThreshold => explosionThreshold;

    /// <summary>Sets every value from code (tests, the lab); templates set the fields directly.</summary>
    public BodySettings Set(float footFrictionPowerFactor, float groundingRaycastDistance, float groundingRaycastRadius,
        float groundingThresholdDistance, float explosionThreshold)
    {
        this.footFrictionPowerFactor = footFrictionPowerFactor;
        this.groundingRaycastDistance = groundingRaycastDistance;
        this.groundingRaycastRadius = groundingRaycastRadius;
        this.groundingThresholdDistance = groundingThresholdDistance;
        this.explosionThreshold = explosionThreshold;
        return this;
    }
}
