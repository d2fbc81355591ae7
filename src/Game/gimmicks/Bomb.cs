using System.Collections;

/// <summary>Arms a moment after it appears; the first contact then starts a blinking countdown to an explosion.</summary>
public sealed class Bomb : Component, IStart, ICollisionEnter
{
    [SerializeField] float explosionDelay = 3f;
    [SerializeField] float blinkFrequency = 5f;
    [SerializeField] float maxExplosionForce = 500f;
    [SerializeField] float minExplosionForce = 100f;
    [SerializeField] float explosionRadius = 5f;
    [SerializeField] float activationDelay = 1f;
    [SerializeField] SceneObject? explosionEffect;
    [SerializeField] SoundPlayer? soundPlayer;
    MeshRenderer? bombRenderer;
    bool isTriggered;
    bool canBeTriggered;

    /// <summary>Seconds from the trigger to the explosion (default 3).</summary>
    public float ExplosionDelay => explosionDelay;

    /// <summary>Countdown steps per second, shown and hidden in turn (default 5).</summary>
    public float BlinkFrequency => blinkFrequency;

    /// <summary>Power at the centre (default 500).</summary>
    public float MaxExplosionForce => maxExplosionForce;

    /// <summary>Power at the radius (default 100).</summary>
    public float MinExplosionForce => minExplosionForce;

    /// <summary>Metres (default 5).</summary>
    public float ExplosionRadius => explosionRadius;

    /// <summary>Seconds after start during which contacts are ignored (default 1).</summary>
    public float ActivationDelay => activationDelay;

    public SceneObject? ExplosionEffect => explosionEffect;

    public SoundPlayer? SoundPlayer => soundPlayer;

    public bool IsTriggered => isTriggered;

    public bool CanBeTriggered => canBeTriggered;

    public void Start()
    {
        bombRenderer = GetComponent<MeshRenderer>();
        StartRoutine(EnableTriggerAfterDelay());
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!isTriggered && canBeTriggered) StartRoutine(StartExplosionCountdown());
    }

    public IEnumerator EnableTriggerAfterDelay()
    {
        yield return Wait.Seconds(activationDelay);
        canBeTriggered = true;
    }

    public IEnumerator StartExplosionCountdown()
    {
        isTriggered = true;
        float elapsed = 0f;
        bool toggle = false;
        while (elapsed < explosionDelay)
        {
            toggle = !toggle;
            if (bombRenderer != null) bombRenderer.Enabled = toggle;
            yield return Wait.Seconds(1f / blinkFrequency);
            elapsed += 1f / blinkFrequency;
        }
        Explode();
    }

    public void Explode()
    {
        var position = Transform.Position;
        if (explosionEffect != null) Scene.Instantiate(explosionEffect, position, Quaternion.Identity);
        if (soundPlayer != null) soundPlayer.Play();
        GimmickUtilities.ApplyAreaDamage(position, explosionRadius, minExplosionForce, maxExplosionForce);
        Scene.Destroy(SceneObject);
    }
}
