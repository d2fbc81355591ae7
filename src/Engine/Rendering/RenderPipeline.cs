namespace Bumpfall.Engine;

/// <summary>The active quality tier and the shadow-distance override.</summary>
public static class RenderPipeline
{
    static RenderPipelineSettings current = new();

    /// <summary>The settings the renderer uses now; assigning makes them active at the next frame.</summary>
    public static RenderPipelineSettings Current
    {
        get => current;
        set => current = value ?? new RenderPipelineSettings();
    }

    /// <summary>Makes <paramref name="settings"/> the active pipeline.</summary>
    public static void Apply(RenderPipelineSettings settings) => Current = settings;

    /// <summary>When above 0, the shadow distance used instead of the tier's (metres; default 0).</summary>
    internal static float ShadowDistanceOverride { get; set; }

    /// <summary>The shadow distance in force: the override when above 0, else the current tier's.</summary>
    internal static float ShadowDistance => ShadowDistanceOverride > 0f ? ShadowDistanceOverride : current.ShadowDistance;

    /// <summary>Every tier under content/Quality, sorted by shadow-map resolution then name; bad files are skipped with an error.</summary>
    public static List<RenderPipelineSettings> LoadTiers(string folder = "Quality")
    {
        var tiers = new List<RenderPipelineSettings>();
        string? dir = Resources.ResolveInsideRoot(folder);
        if (dir == null || !Directory.Exists(dir)) return tiers;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var t = Resources.Load<RenderPipelineSettings>(folder + "/" + Path.GetFileNameWithoutExtension(file));
            if (t != null) tiers.Add(t);
        }
        tiers.Sort((a, b) => a.MainLightShadowmapResolution != b.MainLightShadowmapResolution
            ? a.MainLightShadowmapResolution.CompareTo(b.MainLightShadowmapResolution)
            : string.CompareOrdinal(a.Name, b.Name));
        return tiers;
    }

    public static void Reset()
    {
        current = new RenderPipelineSettings();
        ShadowDistanceOverride = 0f;
    }
}
