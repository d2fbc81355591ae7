namespace Bumpfall.Engine;

/// <summary>Screen-space UI drawn after the 3D pass.</summary>
public static class UiSystem
{
    /// <summary>Draws every active canvas into the current target of the given pixel size.</summary>
    public static void Draw(int width, int height)
    {
    }
}
