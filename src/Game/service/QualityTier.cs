/*
 * Holds the render settings of one quality tier. Through its public members the name and
 * main-light shadow-map resolution can only be read once constructed, while sample count,
 * cascades, shadow distance, render scale and the opaque-texture switch stay writable at run time.
 * The static slot is shared by all callers and is null until one is assigned.
 */
namespace Ortelo.HyperCasual;

/// <summary>A render-pipeline settings asset: one quality tier, content under Ortelo/Quality.</summary>
public sealed class QualityTier
{
    [SerializeField] string name = "";
    [SerializeField] int mainLightShadowmapResolution = 1024;

    public string Name => name;
    public int MainLightShadowmapResolution => mainLightShadowmapResolution;
    public int MsaaSampleCount { get; set; } = 1;
    public int ShadowCascadeCount { get; set; } = 1;
    public float ShadowDistance { get; set; } = 64f;
    public float RenderScale { get; set; } = 1f;
    public bool SupportsCameraOpaqueTexture { get; set; }

    public QualityTier()
    {
    }

    public QualityTier(string name, int mainLightShadowmapResolution)
    {
        this.name = name;
        this.mainLightShadowmapResolution = mainLightShadowmapResolution;
    }

    /// <summary>The tier the renderer uses now.</summary>
    public static QualityTier? Active { get; set; }
}
