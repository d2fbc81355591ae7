namespace Bumpfall.Engine;

/// <summary>A display refresh rate as a fraction, in hertz.</summary>
public readonly record struct RefreshRate(uint Numerator, uint Denominator)
{
    /// <summary>The rate in hertz; 0 when the denominator is 0.</summary>
    public double Value => Denominator == 0 ? 0 : (double)Numerator / Denominator;

    public override string ToString() => $"{Value:0.##} Hz";
}
