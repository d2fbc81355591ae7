/// <summary>
/// The pooled effect emitters of the game: soft sparks and a ring where a tackle lands, confetti when
/// a level is cleared. Each is one particle system whose particles live in world space, so one
/// emitter serves every hit without allocating. Dust rises where a fighter's foot or a hard fall
/// meets the ground; it only draws, so it never touches the simulation or the game's random source.
/// </summary>
public sealed class ImpactEffects : Component, IOnEnable, IOnDisable, IGroundImpactListener
{
    // A foot striking the ground slower than this leaves no dust; a body part faster than the hard
    // landing speed throws a bigger cloud.
    public const float FootstepSpeed = 1.5f;
    public const float HardLandingSpeed = 3.5f;

    [SerializeField] ParticleSystem? sparks;
    [SerializeField] ParticleSystem? ring;
    [SerializeField] ParticleSystem? confetti;
    [SerializeField] ParticleSystem? dust;

    /// <summary>The effects of the running game, for contacts reported deep in the ragdolls.</summary>
    public static ImpactEffects? Current { get; private set; }

    public ParticleSystem? Sparks => sparks;

    public ParticleSystem? Ring => ring;

    public ParticleSystem? Confetti => confetti;

    public ParticleSystem? DustPuffs => dust;

    public void OnEnable()
    {
        Current = this;
        ManControl0.GroundImpacts = this;
    }

    public void OnDisable()
    {
        if (Current == this) Current = null;
        if (ManControl0.GroundImpacts == this) ManControl0.GroundImpacts = null;
    }

    void IGroundImpactListener.OnGroundImpact(Vector3 point, float speed, bool foot) => Dust(point, speed, foot);

    /// <summary>Puffs for a part meeting the ground at <paramref name="speed"/>: none, a footstep's few, or a landing's cloud.</summary>
    public static int DustCount(float speed, bool foot)
    {
        if (speed >= HardLandingSpeed) return Math.Min(18, 6 + (int)((speed - HardLandingSpeed) * 2f));
        return foot && speed >= FootstepSpeed ? 2 : 0;
    }

    /// <summary>Dust where a fighter's part met the ground.</summary>
    public void Dust(Vector3 point, float speed, bool foot)
    {
        int n = DustCount(speed, foot);
        if (n > 0) dust?.Emit(n, point + new Vector3(0f, 0.05f, 0f), Vector3.Zero);
    }

    /// <summary>A burst at <paramref name="point"/>; the sparks drift along <paramref name="push"/>.</summary>
    public void Impact(Vector3 point, Vector3 push, int sparkCount)
    {
        sparks?.Emit(sparkCount, point, push);
        ring?.Emit(1, point, Vector3.Zero);
    }

    public void Celebrate(Vector3 point, int count) => confetti?.Emit(count, point, Vector3.Zero);

    public void Clear()
    {
        sparks?.Clear();
        ring?.Clear();
        confetti?.Clear();
        dust?.Clear();
    }
}
