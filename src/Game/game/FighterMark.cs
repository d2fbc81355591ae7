/// <summary>A fighter kind's sign besides its colour, readable at phone size.</summary>
public enum FighterMark
{
    None,

    /// <summary>A broader build.</summary>
    Bulky,

    /// <summary>A stripe down the middle of the torso.</summary>
    Stripe,

    /// <summary>A band round the head.</summary>
    Band,
}
