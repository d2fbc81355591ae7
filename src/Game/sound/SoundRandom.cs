namespace Ortelo;

/// <summary>
/// The random source of sound choices (clip, volume, pitch, delay). Kept apart from
/// <see cref="GameRandom"/>: whether and how often sounds play must never shift the seeded
/// sequence that the physics and the enemies draw from.
/// </summary>
public static class SoundRandom
{
    static Random random = new();

    /// <summary>Integer in [min, max); max ≤ min returns min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Float between min and max (either order).</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>Makes the sequence repeatable; tests only.</summary>
    internal static void InitState(int seed) => random = new Random(seed);
}
