using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>The engine's seedable global random source.</summary>
public static class GameRandom
{
    static Random random = new(12345);

    public static void InitState(int seed) => random = new Random(seed);

    /// <summary>Integer in [min, max); max ≤ min returns min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max] (either order).</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)random.NextDouble();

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

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 v = InsideUnitSphere;
                float sq = v.LengthSquared();
                if (sq > 1e-6f) return v / MathF.Sqrt(sq);
            }
        }
    }
}
