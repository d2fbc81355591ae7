namespace Bumpfall.Engine;

/// <summary>A window client size in pixels and whether it covers the screen.</summary>
internal readonly record struct WindowRequest(int Width, int Height, bool FullScreen);
