using System.Runtime.CompilerServices;

namespace Bumpfall.Engine;

/// <summary>Registers the content loaders with <see cref="Resources"/>: templates and asset records (".json"), and the built-in meshes.</summary>
public static class EngineContent
{
    static readonly object gate = new();
    static readonly ResourceLoader jsonLoader = TemplateLoader.Load;
    static bool initialized;

#pragma warning disable CA2255 // content must load however the engine is started
    [ModuleInitializer]
    internal static void RegisterAtLoad() => Initialize();
#pragma warning restore CA2255

    /// <summary>Registers everything once; later calls do nothing. Runs when the engine loads; hosts and tests may call it again.</summary>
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
