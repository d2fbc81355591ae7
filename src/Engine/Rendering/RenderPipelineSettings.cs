namespace Bumpfall.Engine;

/// <summary>
/// A quality tier (content/Quality/*.json, <c>"$type": "RenderPipelineSettings"</c>): the shadow map,
/// anti-aliasing, cascades, shadow distance, render scale and opaque texture the renderer uses while
/// it is <see cref="RenderPipeline.Current"/>.
/// </summary>
public sealed class RenderPipelineSettings : IDeserialized
{
    [SerializeField] string name = "Default";
    [SerializeField] int mainLightShadowmapResolution = 1024;
    [SerializeField] int msaaSampleCount = 1;
    [SerializeField] int shadowCascadeCount = 1;
    [SerializeField] float shadowDistance = 50f;
    [SerializeField] float renderScale = 1f;
    [SerializeField] bool supportsCameraOpaqueTexture;

    public string Name
    {
        get => name;
        set => name = value;
    }

    /// <summary>Edge of the square shadow map in texels (default 1024).</summary>
    public int MainLightShadowmapResolution => mainLightShadowmapResolution;

    /// <summary>Anti-aliasing samples per pixel: 1, 2, 4 or 8 (default 1); others read as 1.</summary>
    public int MsaaSampleCount
    {
        get => msaaSampleCount;
        set => msaaSampleCount = value is 1 or 2 or 4 or 8 ? value : 1;
    }

    /// <summary>Shadow cascades, 1 or 2 (default 1); more are drawn as 2.</summary>
    public int ShadowCascadeCount
    {
        get => shadowCascadeCount;
        set => shadowCascadeCount = Math.Max(1, value);
    }

    /// <summary>Distance from the camera in metres up to which shadows are drawn (default 50).</summary>
    public float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = MathF.Max(0f, value);
    }

    /// <summary>Multiplier of the rendering resolution, 0.1–2 (default 1).</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = Math.Clamp(value, 0.1f, 2f);
    }

    /// <summary>Copy the opaque picture after the opaque pass, for effects that read it (default off).</summary>
    public bool SupportsCameraOpaqueTexture
    {
        get => supportsCameraOpaqueTexture;
        set => supportsCameraOpaqueTexture = value;
    }

    /// <summary>Puts loaded values back into range.</summary>
    public void OnDeserialized() => Validate();

    internal void Validate()
    {
        MsaaSampleCount = msaaSampleCount;
        ShadowCascadeCount = shadowCascadeCount;
        ShadowDistance = shadowDistance;
        RenderScale = renderScale;
        mainLightShadowmapResolution = Math.Clamp(mainLightShadowmapResolution, 64, 8192);
    }

    public override string ToString() =>
        $"{name} (shadow map {mainLightShadowmapResolution}, msaa {msaaSampleCount}, cascades {shadowCascadeCount}, distance {shadowDistance}, scale {renderScale})";
}
