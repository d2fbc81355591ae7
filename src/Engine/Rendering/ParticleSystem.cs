using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// Emits particles from its object's position at a rate and in bursts; they fly out at the start
/// speed in random directions, fall with gravity and fade through the colour over life. Simulated in
/// world space in the frame update with scaled time; at most maxParticles live at once.
/// </summary>
public sealed class ParticleSystem : Component, IAwake, IUpdate
{
    [SerializeField] float duration = 1f;
    [SerializeField] bool looping = false;
    [SerializeField] bool playOnAwake = true;
    [SerializeField] float startLifetime = 1f;
    [SerializeField] float startSpeed = 3f;
    [SerializeField] float startSize = 0.15f;
    [SerializeField] Color startColor = Color.White;
    [SerializeField] Color endColor = new(1f, 1f, 1f, 0f);
    [SerializeField] bool colorOverLifetime = true;
    [SerializeField] float gravityModifier = 1f;
    [SerializeField] float rateOverTime;
    [SerializeField] ParticleBurst[] bursts = [];
    [SerializeField] float shapeRadius = 0f;
    [SerializeField] int maxParticles = 200;
    [SerializeField] ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    [SerializeField] int seed = 0;
    [SerializeField] bool unscaledTime;
    [SerializeField] Color[] startColors = [];
    [SerializeField] Vector3 startVelocity;

    Particle[] particles = [];
    int count;
    float playTime;
    float rateCarry;
    int nextBurst;
    bool playing;
    Random random = new(0);

    internal ParticleRenderMode RenderMode => renderMode;

    public bool IsPlaying => playing;

    internal int ParticleCount => count;

    /// <summary>The live particles (valid until the next update).</summary>
    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Awake()
    {
        particles = new Particle[Math.Max(1, maxParticles)];
        random = new Random(seed != 0 ? seed : SceneObject.InstanceId);
        if (playOnAwake) Play();
    }

    /// <summary>Starts a new cycle: the rate and the bursts run again.</summary>
    public void Play()
    {
        playing = true;
        playTime = 0f;
        rateCarry = 0f;
        nextBurst = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now at the object's position.</summary>
    public void Emit(int n) => Emit(n, Transform.Position, Vector3.Zero);

    /// <summary>
    /// Emits <paramref name="n"/> particles at <paramref name="origin"/>, each also moving with
    /// <paramref name="extraVelocity"/>; when full, the oldest make room.
    /// </summary>
    public void Emit(int n, Vector3 origin, Vector3 extraVelocity)
    {
        if (particles.Length == 0) particles = new Particle[Math.Max(1, maxParticles)];
        for (int i = 0; i < n; i++)
        {
            var dir = RandomDirection();
            var p = new Particle
            {
                Position = origin + dir * shapeRadius,
                Velocity = dir * startSpeed + startVelocity + extraVelocity,
                Age = 0f,
                Lifetime = startLifetime,
                Size = startSize,
                StartColor = startColors.Length > 0 ? startColors[random.Next(startColors.Length)] : startColor,
            };
            if (count < particles.Length) particles[count++] = p;
            else particles[OldestIndex()] = p;
        }
    }

    int OldestIndex()
    {
        int oldest = 0;
        for (int i = 1; i < count; i++)
        {
            if (particles[i].NormalizedAge > particles[oldest].NormalizedAge) oldest = i;
        }
        return oldest;
    }

    public void Update() => Simulate(unscaledTime ? MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime) : Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing) Emission(dt);
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Emission(float dt)
    {
        float before = playTime;
        playTime += dt;
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= playTime)
        {
            if (bursts[nextBurst].Time >= before || before == 0f) Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
        rateCarry += rateOverTime * dt;
        int whole = (int)rateCarry;
        if (whole > 0)
        {
            rateCarry -= whole;
            Emit(whole);
        }
        if (playTime >= duration)
        {
            if (looping)
            {
                playTime -= duration;
                nextBurst = 0;
            }
            else
            {
                playing = false;
            }
        }
    }

    /// <summary>Colour of a particle now: the start colour times the colour over life.</summary>
    internal Color ColorOf(in Particle p)
        => colorOverLifetime ? p.StartColor * Color.Lerp(Color.White, endColor, p.NormalizedAge) : p.StartColor;

    Vector3 RandomDirection()
    {
        // Rejection sampling keeps directions uniform over the sphere.
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-6f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }
}
