/// <summary>Breaks into fragments on a hard enough impact and blows them apart from the hit point.</summary>
public sealed class PellowBreakable : Component, IAwake, ICollisionEnter
{
    [SerializeField] Material? cutFaceMaterial;
    [SerializeField] int fragmentCountMin = 5;
    [SerializeField] int fragmentCountMax = 10;
    [SerializeField] float minImpactForce = 10f;
    [SerializeField] float explosionForce = 10f;
    [SerializeField] float explosionRadius = 3f;
    [SerializeField] float upwardModifier = 0.2f;
    RigidBody? rb;

    public Material? CutFaceMaterial => cutFaceMaterial;

    public int FragmentCountMin => fragmentCountMin;

    public int FragmentCountMax => fragmentCountMax;

    /// <summary>Least impact (speed × the hitter's mass) that breaks the object (default 10).</summary>
    public float MinImpactForce => minImpactForce;

    public float ExplosionForce => explosionForce;

    /// <summary>Metres (default 3).</summary>
    public float ExplosionRadius => explosionRadius;

    public float UpwardModifier => upwardModifier;

    public void Awake() => rb = GetComponent<RigidBody>();

    public void OnCollisionEnter(Collision collision)
    {
        // Against something without a body (floor, wall) the object's own mass stands for the impact.
        float impact = collision.RigidBody != null
            ? collision.RelativeVelocity.Length() * collision.RigidBody.Mass
            : rb?.Mass ?? 0f;
        if (impact < minImpactForce) return;
        Break(collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position);
    }

    public void Break(Vector3 hitPoint)
    {
        if (rb == null || !rb.Exists()) return;
        var fragments = GimmickUtilities.BreakObject(rb, fragmentCountMin, fragmentCountMax, cutFaceMaterial);
        ApplyExplosionForce(fragments, hitPoint);
    }

    public void ApplyExplosionForce(List<RigidBody> fragments, Vector3 explosionCenter)
    {
        for (int i = 0; i < fragments.Count; i++)
        {
            if (fragments[i].Exists()) fragments[i].AddExplosionForce(explosionForce, explosionCenter, explosionRadius, upwardModifier, ForceMode.Impulse);
        }
    }
}
