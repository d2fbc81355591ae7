namespace Bumpfall.Labs;

/// <summary>Grows and shrinks its object between two factors of its starting scale, back and forth.</summary>
public sealed class SandboxScaler : Component, IAwake, IFixedUpdate
{
    [SerializeField] float minFactor = 0.5f;
    [SerializeField] float maxFactor = 1.5f;
    [SerializeField] float period = 4f;

    Vector3 startScale = Vector3.One;
    float elapsed;

    /// <summary>Smallest scale as a factor of the starting scale. Default 0.5.</summary>
    public float MinFactor => minFactor;

    /// <summary>Largest scale as a factor of the starting scale. Default 1.5.</summary>
    public float MaxFactor => maxFactor;

    /// <summary>Seconds for one grow-and-shrink cycle. Default 4.</summary>
    public float Period => period;

    public void Awake() => startScale = Transform.LocalScale;

    public void FixedUpdate()
    {
        elapsed += Time.FixedDeltaTime;
        float cycle = period > 0f ? elapsed / period : 0f;
        float wave = 0.5f - 0.5f * MathF.Cos(cycle * 2f * MathF.PI); // 0 → 1 → 0
        Transform.LocalScale = startScale * EngineMath.LerpUnclamped(minFactor, maxFactor, wave);
    }
}
