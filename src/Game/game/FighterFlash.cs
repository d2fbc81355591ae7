/// <summary>
/// A fighter's own body material: a copy of its default one, so a hit can tint this fighter's colour
/// towards white and back while it stays lit and recognisable.
/// </summary>
public sealed class FighterFlash
{
    Material? body;
    Color baseColor = Color.White;
    Color baseEmission = Color.Black;
    Color flashEmission = Color.Black;
    float total;

    /// <summary>The material every part of the fighter draws with.</summary>
    public Material? Body => body;

    public void Start(ManControl control, Material? defaultMaterial)
    {
        if (defaultMaterial == null) return;
        body = new Material(defaultMaterial) { Name = defaultMaterial.Name + " (Fighter)" };
        baseColor = defaultMaterial.Color;
        baseEmission = defaultMaterial.GetColor(Material.EmissionColorId);
        control.SetMaterial(body);
    }

    /// <summary>Starts a flash lasting <paramref name="seconds"/>; the flash material lends its glow.</summary>
    public void Begin(float seconds, Material flashMaterial)
    {
        total = seconds;
        flashEmission = flashMaterial.GetColor(Material.EmissionColorId);
    }

    /// <summary>Tints by what is left of the flash: fully at its start, the own colour at its end.</summary>
    public void Apply(float secondsLeft, float whiteness)
    {
        if (body == null) return;
        float k = total > 0f ? EngineMath.Clamp01(secondsLeft / total) : 0f;
        body.Color = Tint(baseColor, k * EngineMath.Clamp01(whiteness));
        var glow = Color.Lerp(baseColor, flashEmission, 0.5f) * (0.4f * k);
        body.SetColor(Material.EmissionColorId, new Color(baseEmission.R + glow.R, baseEmission.G + glow.G, baseEmission.B + glow.B, 1f));
    }

    /// <summary><paramref name="own"/> moved <paramref name="k"/> of the way to white, its alpha kept.</summary>
    public static Color Tint(Color own, float k)
        => new(own.R + (1f - own.R) * k, own.G + (1f - own.G) * k, own.B + (1f - own.B) * k, own.A);
}
