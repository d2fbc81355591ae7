/// <summary>A water volume: lifts every body in it by its collider's volume and splashes where things enter.</summary>
public sealed class Buoyancy : Component, ITriggerEnter, ITriggerStay
{
    [SerializeField] Transform? effectRoot;
    [SerializeField] float buoyancyFactor = 10f;
    [SerializeField] ParticleSystem? particlePrefab;
    [SerializeField] int maxParticles = 10;
    readonly Queue<SceneObject> activeParticles = new();

    public Transform? EffectRoot => effectRoot;

    /// <summary>Upward acceleration per cubic metre of collider volume, m/s² (default 10).</summary>
    public float BuoyancyFactor => buoyancyFactor;

    public ParticleSystem? ParticlePrefab => particlePrefab;

    /// <summary>Most splash effects alive at once (default 10).</summary>
    public int MaxParticles => maxParticles;

    /// <summary>The live splash effects, oldest first.</summary>
    public IReadOnlyCollection<SceneObject> ActiveParticles => activeParticles;

    public void OnTriggerEnter(Collider other)
    {
        if (particlePrefab == null) return;
        if (activeParticles.Count >= maxParticles)
        {
            var oldest = activeParticles.Dequeue();
            if (oldest.Exists()) Scene.Destroy(oldest);
        }
        var splash = Scene.Instantiate(particlePrefab, other.Transform.Position, Quaternion.Identity, effectRoot);
        activeParticles.Enqueue(splash.SceneObject);
        splash.Play();
    }

    public void OnTriggerStay(Collider other)
    {
        var rb = other.AttachedRigidBody;
        if (rb == null) return;
        rb.AddForce(Vector3.UnitY * (CalculateVolume(other) * buoyancyFactor), ForceMode.Acceleration);
    }

    /// <summary>Volume of the collider's own shape, m³ (scale ignored); other shapes use their world bounds.</summary>
    public static float CalculateVolume(Collider col)
    {
        switch (col)
        {
            case BoxCollider box:
                return box.Size.X * box.Size.Y * box.Size.Z;
            case SphereCollider sphere:
                return sphere.Radius * sphere.Radius * sphere.Radius * 4.1887903f;
            case CapsuleCollider capsule:
                float r = capsule.Radius;
                return r * r * 3.1415927f * (r * 1.3333334f + (capsule.Height - 2f * r));
            default:
                var size = col.Bounds.Size;
                return size.X * size.Y * size.Z;
        }
    }
}
