using System.Runtime.CompilerServices;

namespace Bumpfall.Engine;

/// <summary>Remembers which objects came from content, so that instantiation shares them instead of copying.</summary>
internal static class LoadedAssets
{
    static readonly ConditionalWeakTable<object, object> assets = new();
    static readonly object marker = new();

    public static void Mark(object asset) => assets.AddOrUpdate(asset, marker);

    public static bool Contains(object o) => assets.TryGetValue(o, out _);
}
