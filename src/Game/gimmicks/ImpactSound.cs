/// <summary>Plays a sound when something hits the object hard enough (speed × the hitter's mass), at most once per cooldown.</summary>
public sealed class ImpactSound : Component, IUpdate, ICollisionEnter
{
    [SerializeField] SoundPlayer? soundPlayer;
    [SerializeField] float minImpactForce = 10f;
    [SerializeField] float cooldownTime = 0.3f;
    float countDown;

    public SoundPlayer? SoundPlayer => soundPlayer;

    /// <summary>Least impact that sounds, kg·m/s (default 10); a body-less hitter never sounds.</summary>
    public float MinImpactForce => minImpactForce;

    /// <summary>Seconds of silence after a sound (default 0.3).</summary>
    public float CooldownTime => cooldownTime;

    public void Update()
    {
        if (countDown > 0f) countDown -= Time.DeltaTime;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (countDown > 0f || soundPlayer == null || collision.RigidBody == null) return;
        if (collision.RelativeVelocity.Length() * collision.RigidBody.Mass < minImpactForce) return;
        soundPlayer.Play();
        countDown = cooldownTime;
    }
}
