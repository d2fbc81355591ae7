using Bumpfall.Engine;

namespace Bumpfall.App;

/// <summary>Picks the quality tier the window starts with, until the game's own resolution control takes over.</summary>
public static class Quality
{
    /// <summary>The tier named "Medium" under content/Quality, else the middle one; nothing when there are none.</summary>
    public static void ApplyDefault()
    {
        var tiers = RenderPipeline.LoadTiers();
        if (tiers.Count == 0) return;
        var chosen = tiers.Find(t => t.Name == "Medium") ?? tiers[tiers.Count / 2];
        RenderPipeline.Apply(chosen);
        Log.Info($"Quality tier {chosen}.");
    }
}
