namespace Bumpfall.Engine;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the system starts playing.</summary>
public struct ParticleBurst
{
    [SerializeField] float time;
    [SerializeField] int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    public readonly float Time => time;

    public readonly int Count => count;
}
