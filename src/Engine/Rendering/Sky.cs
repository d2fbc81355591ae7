namespace Bumpfall.Engine;

/// <summary>
/// Sky gradient for the camera on the same object; without one the camera uses <see cref="RenderSettings"/>.
/// A sky <see cref="Material"/> overrides the colours it has as "_TopColor", "_HorizonColor" and "_BottomColor".
/// </summary>
public sealed class Sky : Component
{
    [SerializeField] Color topColor = RenderSettings.defaultSkyTop;
    [SerializeField] Color horizonColor = RenderSettings.defaultSkyHorizon;
    [SerializeField] Color bottomColor = RenderSettings.defaultSkyBottom;
    [SerializeField] Material? material;

    public static readonly int TopColorId = Material.PropertyToId("_TopColor");
    public static readonly int HorizonColorId = Material.PropertyToId("_HorizonColor");
    public static readonly int BottomColorId = Material.PropertyToId("_BottomColor");

    /// <summary>Sky material whose colour properties replace the gradient's (default none).</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    internal Color TopColor
    {
        get => material != null && material.HasProperty(TopColorId) ? material.GetColor(TopColorId) : topColor;
        set => topColor = value;
    }

    internal Color HorizonColor
    {
        get => material != null && material.HasProperty(HorizonColorId) ? material.GetColor(HorizonColorId) : horizonColor;
        set => horizonColor = value;
    }

    internal Color BottomColor
    {
        get => material != null && material.HasProperty(BottomColorId) ? material.GetColor(BottomColorId) : bottomColor;
        set => bottomColor = value;
    }
}
