namespace Bumpfall.Engine;

/// <summary>Registers the content loaders with <see cref="Resources"/>: templates and asset records (".json"), and the built-in meshes.</summary>
public static class EngineContent
{
    static readonly object gate = new();
    static readonly ResourceLoader jsonLoader = TemplateLoader.Load;
    static bool initialized;

    /// <summary>Registers everything once; later calls do nothing. Hosts and tests call it at start.</summary>
    public static void Initialize()
    {
        lock (gate)
        {
            if (initialized) return;
            initialized = true;
            Resources.RegisterLoader(".json", jsonLoader);
            Resources.RegisterBuiltIn(typeof(Mesh), static name =>
                name.StartsWith("primitive:", StringComparison.Ordinal) ? Primitives.FromName(name["primitive:".Length..]) : null);
        }
    }
}
