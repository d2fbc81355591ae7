using System.Reflection;

namespace Bumpfall.Engine;

/// <summary>
/// The one owner of the engine's process-wide state. <see cref="Initialize"/> wires the engine up (file
/// loaders, built-in meshes, the render registry, the UI as the first pointer target, the assemblies
/// content may name types from); hosts call it before anything loads, tests through their start-up.
/// <see cref="Reset"/> puts every static back to its start value, in one fixed order.
/// </summary>
public static class EngineRuntime
{
    static readonly object gate = new();
    static bool initialized;

    /// <summary>
    /// Wires the engine up once, and adds <paramref name="contentAssemblies"/> (in order: on a clash of
    /// simple names the earlier one wins, and the engine's own types come last). Later calls only add assemblies.
    /// </summary>
    public static void Initialize(params Assembly[] contentAssemblies)
    {
        lock (gate)
        {
            foreach (var asm in contentAssemblies) ContentTypes.AddAssembly(asm);
            if (initialized) return;
            initialized = true;
            Resources.RegisterLoader(".json", TemplateLoader.Load);
            Resources.RegisterBuiltIn(typeof(Mesh), static name =>
                name.StartsWith("primitive:", StringComparison.Ordinal) ? Primitives.FromName(name["primitive:".Length..]) : null);
            AudioClipLoader.Register();
            Texture.RegisterLoader();
            RenderRegistry.Install();
            EventSystem.uiRaycast = UiSystem.Raycast;
        }
    }

    /// <summary>
    /// Every engine static back to its start value: the scene with the clock and the notices first (so
    /// components leave while the systems they leave are still whole), then the systems below it, then the log.
    /// Loaders, content assemblies and the wiring of <see cref="Initialize"/> stay.
    /// </summary>
    public static void Reset()
    {
        FrameLoop.Reset();
        Physics.Reset();
        // Numbering starts again once the scene is empty: nothing is left that holds a number.
        if (Scene.Roots.Count == 0)
        {
            SceneObject.ResetIds();
            Collider.ResetIds();
        }
        GameRandom.Reset();
        UiSystem.Reset();
        EventSystem.Reset();
        Resources.Reset();
        RenderPipeline.Reset();
        RenderSettings.Reset();
        Platform.Reset();
        Log.Reset();
    }
}
