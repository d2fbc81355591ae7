namespace Bumpfall.Engine;

/// <summary>Sky gradient for the camera on the same object; without one the camera uses <see cref="RenderSettings"/>.</summary>
public sealed class Sky : Component
{
    [SerializeField] Color topColor = RenderSettings.defaultSkyTop;
    [SerializeField] Color horizonColor = RenderSettings.defaultSkyHorizon;
    [SerializeField] Color bottomColor = RenderSettings.defaultSkyBottom;

    public Color TopColor
    {
        get => topColor;
        set => topColor = value;
    }

    public Color HorizonColor
    {
        get => horizonColor;
        set => horizonColor = value;
    }

    public Color BottomColor
    {
        get => bottomColor;
        set => bottomColor = value;
    }
}
