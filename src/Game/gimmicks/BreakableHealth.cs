/// <summary>A block that absorbs hard hits, showing each in its material and knocking the hitter back, and breaks on the last.</summary>
public sealed class BreakableHealth : Component, IAwake, IUpdate, ICollisionEnter
{
    [SerializeField] List<Material> damageMaterials = new();
    [SerializeField] float minImpactForce = 10f;
    [SerializeField] float knockbackForce = 5f;
    [SerializeField] float cooldownTime = 0.5f;
    int currentHealth;
    MeshRenderer? meshRenderer;
    PellowBreakable? pellowBreakable;
    bool isOnCooldown;
    float coolDownCountdown;

    /// <summary>One material per stage, from most damaged (index 0) to least.</summary>
    public IReadOnlyList<Material> DamageMaterials => damageMaterials;

    /// <summary>Least impact (speed × the hitter's mass) that counts as a hit (default 10).</summary>
    public float MinImpactForce => minImpactForce;

    /// <summary>Strength of the push back at the hitter (default 5).</summary>
    public float KnockbackForce => knockbackForce;

    /// <summary>Seconds after a counted hit during which contacts are ignored (default 0.5).</summary>
    public float CooldownTime => cooldownTime;

    public int CurrentHealth => currentHealth;

    public bool IsOnCooldown => isOnCooldown;

    public void Awake()
    {
        pellowBreakable = GetComponent<PellowBreakable>();
        meshRenderer = GetComponent<MeshRenderer>();
        currentHealth = damageMaterials.Count;
    }

    public void Update()
    {
        if (!isOnCooldown) return;
        coolDownCountdown -= Time.DeltaTime;
        if (coolDownCountdown <= 0f) isOnCooldown = false;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (isOnCooldown) return;
        float impact = collision.RigidBody != null ? collision.RelativeVelocity.Length() * collision.RigidBody.Mass : 0f;
        if (impact < minImpactForce) return;
        if (!TakeDamage()) ApplyKnockbackForce(collision);
        isOnCooldown = true;
        coolDownCountdown = cooldownTime;
    }

    /// <summary>Counts one hit; true when it was the breaking one.</summary>
    public bool TakeDamage()
    {
        int h = currentHealth;
        if (h < 1)
        {
            if (pellowBreakable == null)
                Log.Error($"BreakableHealth '{Name}' has no PellowBreakable to break with.");
            else pellowBreakable.Break(Transform.Position);
            return true;
        }
        currentHealth = h - 1;
        if (h <= damageMaterials.Count && meshRenderer != null) meshRenderer.Material = damageMaterials[h - 1];
        return false;
    }

    /// <summary>Pushes the hitter away from the contact, never down and never steeper than 45°.</summary>
    public void ApplyKnockbackForce(Collision collision)
    {
        if (collision.RigidBody == null) return;
        Vector3 point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        Vector3 d = Normalized(collision.Transform.Position - point);
        d = Normalized(new Vector3(d.X, MathF.Abs(d.Y), d.Z));
        d = FlattenToFortyFive(d);
        bool ignorePlayer = false;
        GimmickUtilities.ApplyDamageInner(collision.Collider, d * knockbackForce, ref ignorePlayer, null, null);
    }

    /// <summary>A direction closer than 45° to straight up is lowered to 45° elevation on its own side.</summary>
    internal static Vector3 FlattenToFortyFive(Vector3 d)
    {
        Vector3 axis = Vector3.Cross(d, Vector3.UnitY);
        float a = EngineMath.SignedAngle(d, Vector3.UnitY, axis);
        if (MathF.Abs(a) < 45f)
        {
            Vector3 turn = Vector3.Cross(Vector3.UnitY, d);
            // Straight up has no side to lean to; it stays as it is.
            if (turn.LengthSquared() > 1e-12f) d = Vector3.Transform(Vector3.UnitY, EngineMath.AngleAxis(45f, turn));
        }
        return d;
    }

    static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
