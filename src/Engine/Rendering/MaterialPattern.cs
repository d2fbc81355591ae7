namespace Bumpfall.Engine;

/// <summary>
/// A procedural second look of a lit material, drawn in the object's own metres (so a long block
/// gets more tiles, not stretched ones) with "_Color2" (and "_Color3") as the other colours.
/// </summary>
internal enum MaterialPattern
{
    None,

    /// <summary>Square tiles in two tones with darker grout.</summary>
    Tiles,

    /// <summary>Diagonal bands of the second colour.</summary>
    Stripes,

    /// <summary>Planks with grain, a darker frame along the box's edges.</summary>
    Wood,

    /// <summary>Mottled stone with darker cracks.</summary>
    Stone,

    /// <summary>An island block: tiled top, a lip of the second colour under its edge, rock (third colour) below.</summary>
    Arena,

    /// <summary>Water: moving ripples with a fresnel tint towards the second colour at grazing angles.</summary>
    Water,
}
