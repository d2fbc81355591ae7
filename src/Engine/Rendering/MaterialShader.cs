namespace Bumpfall.Engine;

/// <summary>How a material is drawn.</summary>
public enum MaterialShader
{
    /// <summary>Lit by the directional light and ambient, receives shadows, opaque.</summary>
    Lit,

    /// <summary>Flat colour, no lighting, opaque.</summary>
    Unlit,

    /// <summary>Lit and alpha-blended, drawn after the opaque objects from back to front.</summary>
    Transparent,
}
