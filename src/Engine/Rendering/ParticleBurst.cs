namespace Bumpfall.Engine;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the system starts playing.</summary>
internal struct ParticleBurst
{
    [SerializeField] float time;
    [SerializeField] int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    internal readonly float Time => time;

    internal readonly int Count => count;
}
