/// <summary>A bumper: knocks whatever body touches it along that body's own facing, tilted up, then cools down.</summary>
public sealed class KnockbackForce : Component, IUpdate, ICollisionEnter
{
    [SerializeField] float knockbackForce = 5f;
    [SerializeField] float cooldownTime = 0.5f;
    [SerializeField] ParticleSystem? knockbackEffect;
    [SerializeField] float effectDuration = 1.5f;
    bool isOnCooldown;
    float coolDownCountdown;

    /// <summary>Strength of the push (default 5).</summary>
    public float KnockbackForceValue => knockbackForce;

    /// <summary>Seconds after a contact during which contacts are ignored (default 0.5).</summary>
    public float CooldownTime => cooldownTime;

    public ParticleSystem? KnockbackEffect => knockbackEffect;

    /// <summary>Lifetime of each effect, seconds (default 1.5).</summary>
    public float EffectDuration => effectDuration;

    public bool IsOnCooldown => isOnCooldown;

    public void Update()
    {
        if (!isOnCooldown) return;
        coolDownCountdown -= Time.DeltaTime;
        if (coolDownCountdown <= 0f) isOnCooldown = false;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (isOnCooldown) return;
        if (collision.RigidBody != null)
        {
            Vector3 f = collision.Transform.Forward;
            Vector3 dir = Normalized(new Vector3(f.X, MathF.Abs(f.Y) + 0.5f, f.Z));
            bool ignorePlayer = false;
            GimmickUtilities.ApplyDamageInner(collision.Collider, dir * knockbackForce, ref ignorePlayer, null, null);
            if (knockbackEffect != null) SpawnKnockbackEffect(collision.Transform);
        }
        // Also for a static collider: the cooldown starts whatever touched it.
        isOnCooldown = true;
        coolDownCountdown = cooldownTime;
    }

    public void SpawnKnockbackEffect(Transform target)
    {
        var effect = Scene.Instantiate(knockbackEffect!, target.Position, Quaternion.Identity);
        effect.Transform.SetParent(target, true);
        EffectTimer.DestroyAfter(effect.SceneObject, effectDuration);
    }

    static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
