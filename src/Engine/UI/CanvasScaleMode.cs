namespace Bumpfall.Engine;

/// <summary>How a canvas maps its units to window pixels.</summary>
internal enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Units follow the window size relative to the reference resolution.</summary>
    ScaleWithScreenSize,
}
