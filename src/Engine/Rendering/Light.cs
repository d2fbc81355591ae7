namespace Bumpfall.Engine;

/// <summary>A directional light shining along its transform's +z; the first live one lights and shadows the scene.</summary>
public sealed class Light : Component
{
    [SerializeField] Color color = new(1f, 0.96f, 0.9f);
    [SerializeField] float intensity = 1f;
    [SerializeField] bool shadows = true;
    [SerializeField] float shadowStrength = 1f;
    [SerializeField] float shadowBias = 0.01f;

    internal Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Multiplier of the colour (default 1).</summary>
    internal float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    /// <summary>Whether the light casts shadows (default true).</summary>
    internal bool Shadows
    {
        get => shadows;
        set => shadows = value;
    }

    /// <summary>How dark shadows are, 0 (none) to 1 (only ambient light left); default 1.</summary>
    internal float ShadowStrength
    {
        get => shadowStrength;
        set => shadowStrength = EngineMath.Clamp01(value);
    }

    /// <summary>Constant depth offset against shadow acne, in metres (default 0.01); the renderer adds what the surface's slope and the shadow map's texel size need.</summary>
    internal float ShadowBias
    {
        get => shadowBias;
        set => shadowBias = MathF.Max(0f, value);
    }

    /// <summary>Direction the light travels, in world space.</summary>
    internal System.Numerics.Vector3 Direction => Transform.Forward;
}
