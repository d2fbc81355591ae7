/*
 * Copies its serialized ambient and fog values into the static RenderSettings on enable, so among
 * several instances the last one enabled wins.
 */
namespace Bumpfall.Engine;

/// <summary>Sets <see cref="RenderSettings"/> (ambient light and fog) from a template when it becomes enabled.</summary>
public sealed class SceneEnvironment : Component, IOnEnable
{
    /// <summary>
    /// These defaults equal those of RenderSettings, so enabling with untouched fields puts the
    /// stock ambient and fog back.
    /// </summary>
    [SerializeField] Color ambientColor = new(0.35f, 0.38f, 0.45f);
    [SerializeField] bool fog = false;
    [SerializeField] Color fogColor = RenderSettings.defaultSkyHorizon;
    [SerializeField] float fogStart = 30f;
    [SerializeField] float fogEnd = 120f;

    public Color AmbientColor => ambientColor;

    public bool Fog => fog;

    public Color FogColor => fogColor;

    public float FogStart => fogStart;

    public float FogEnd => fogEnd;

    public void OnEnable()
    {
        RenderSettings.AmbientColor = ambientColor;
        RenderSettings.Fog = fog;
        RenderSettings.FogColor = fogColor;
        // Written even when fog is off; the values outlast this component until something else
        // sets them.
        RenderSettings.FogStart = fogStart;
        RenderSettings.FogEnd = fogEnd;
    }
}
