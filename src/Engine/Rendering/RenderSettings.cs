namespace Bumpfall.Engine;

/// <summary>Scene-wide lighting: ambient light, the default sky gradient and linear fog.</summary>
public static class RenderSettings
{
    internal static readonly Color defaultSkyTop = new(0.25f, 0.5f, 0.9f);
    internal static readonly Color defaultSkyHorizon = new(0.75f, 0.85f, 0.95f);
    internal static readonly Color defaultSkyBottom = new(0.45f, 0.45f, 0.5f);

    /// <summary>Light that reaches every surface, also in shadow.</summary>
    internal static Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f);

    internal static Color SkyTopColor { get; set; } = defaultSkyTop;

    internal static Color SkyHorizonColor { get; set; } = defaultSkyHorizon;

    internal static Color SkyBottomColor { get; set; } = defaultSkyBottom;

    /// <summary>Linear fog from <see cref="FogStart"/> to <see cref="FogEnd"/> metres from the camera (default off).</summary>
    public static bool Fog { get; set; }

    internal static Color FogColor { get; set; } = defaultSkyHorizon;

    internal static float FogStart { get; set; } = 30f;

    internal static float FogEnd { get; set; } = 120f;

    internal static void Reset()
    {
        AmbientColor = new(0.35f, 0.38f, 0.45f);
        SkyTopColor = defaultSkyTop;
        SkyHorizonColor = defaultSkyHorizon;
        SkyBottomColor = defaultSkyBottom;
        Fog = false;
        FogColor = defaultSkyHorizon;
        FogStart = 30f;
        FogEnd = 120f;
    }
}
