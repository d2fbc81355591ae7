namespace Bumpfall.Engine;

/// <summary>How particles are drawn.</summary>
internal enum ParticleRenderMode
{
    /// <summary>Squares facing the camera.</summary>
    Billboard,

    /// <summary>Small lit cubes.</summary>
    Cube,

    /// <summary>Round discs facing the camera, opaque at the centre and fading to nothing at the rim.</summary>
    Soft,

    /// <summary>A soft-edged ring facing the camera that grows from nothing to its size over its life.</summary>
    Ring,

    /// <summary>Soft discs added onto what is behind them, for fire, sparks and flashes that glow.</summary>
    Glow,
}
