/// <summary>
/// The pooled effect emitters of the game: soft sparks and a ring where a tackle lands, confetti when
/// a level is cleared. Each is one particle system whose particles live in world space, so one
/// emitter serves every hit without allocating.
/// </summary>
public sealed class ImpactEffects : Component
{
    [SerializeField] ParticleSystem? sparks;
    [SerializeField] ParticleSystem? ring;
    [SerializeField] ParticleSystem? confetti;

    public ParticleSystem? Sparks => sparks;

    public ParticleSystem? Ring => ring;

    public ParticleSystem? Confetti => confetti;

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
    }
}
