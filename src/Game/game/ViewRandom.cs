/// <summary>
/// The random source of what only the view does (camera shake, the resolution probe). Kept apart
/// from <see cref="GameRandom"/>: the window draws a frame-rate-dependent number of times, and the
/// simulation's seeded sequence must not depend on how fast the window renders.
/// </summary>
public static class ViewRandom
{
    static Random random = new();

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)random.NextDouble();

    /// <summary>A point inside the unit circle, uniform over its area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.Tau, r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
