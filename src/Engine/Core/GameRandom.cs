using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>The engine's seedable global random source.</summary>
public static class GameRandom
{
    const int DefaultSeed = 12345;
    static Random random = new(DefaultSeed);
    static int seed = DefaultSeed;
    static long draws;

    /// <summary>The seed of the running sequence.</summary>
    public static int Seed => seed;

    /// <summary>Samples taken from the sequence since it was seeded; with <see cref="Seed"/> this is the whole state.</summary>
    public static long Draws => draws;

    /// <summary>Back to the sequence of a fresh start.</summary>
    internal static void Reset() => InitState(DefaultSeed);

    public static void InitState(int seed)
    {
        random = new Random(seed);
        GameRandom.seed = seed;
        draws = 0;
    }

    /// <summary>Puts the sequence back where <see cref="Seed"/> and <see cref="Draws"/> said it was.</summary>
    public static void Restore(int seed, long draws)
    {
        if (draws < 0) throw new ArgumentOutOfRangeException(nameof(draws));
        InitState(seed);
        // A seeded Random takes one sample per NextDouble, so skipping is replaying that many.
        for (long i = 0; i < draws; i++) random.NextDouble();
        GameRandom.draws = draws;
    }

    /// <summary>Integer in [min, max); max ≤ min returns min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // Ranges wider than int.MaxValue take two samples.
        draws += (long)maxExclusive - minInclusive > int.MaxValue ? 2 : 1;
        return random.Next(minInclusive, maxExclusive);
    }

    /// <summary>Float in [min, max] (either order).</summary>
    public static float Range(float min, float max) => min + (max - min) * Sample();

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Sample();

    static float Sample()
    {
        draws++;
        return (float)random.NextDouble();
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
