namespace Bumpfall.Engine;

/// <summary>Whether a possibly-null reference still names a live object.</summary>
public static class ExistsExtensions
{
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;

    public static bool Exists(this Component? c) => c != null && c.IsAlive;
}
