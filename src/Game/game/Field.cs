/// <summary>The scenery every level stands in; each level tints its fog plane.</summary>
public sealed class Field : Component
{
    public static readonly int FogMaterialColorPropsName = Material.PropertyToId("_Color");

    [SerializeField] MeshRenderer? fogRenderer;

    public MeshRenderer? FogRenderer => fogRenderer;

    /// <summary>Gives the fog plane a tinted copy of its material; the shared one is left alone.</summary>
    public void SetFogColor(Color color)
    {
        if (fogRenderer == null || fogRenderer.SharedMaterial == null) return;
        var copy = new Material(fogRenderer.SharedMaterial);
        copy.SetColor(FogMaterialColorPropsName, color);
        fogRenderer.SharedMaterial = copy;
    }
}
