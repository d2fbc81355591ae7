namespace Bumpfall.Engine;

/// <summary>How particles are drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>Squares facing the camera.</summary>
    Billboard,

    /// <summary>Small lit cubes.</summary>
    Cube,
}
