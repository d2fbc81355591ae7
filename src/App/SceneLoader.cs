using Bumpfall.Engine;

namespace Bumpfall.App;

/// <summary>Opens the scene template the command line names.</summary>
public static class SceneLoader
{
    /// <summary>Instantiates the template at <paramref name="path"/>; false (with an error in the log) when it does not load.</summary>
    public static bool Open(string path)
    {
        var template = Resources.Load<SceneObject>(path);
        if (template == null)
        {
            Log.Error($"The scene '{path}' could not be loaded from {Resources.Root}.");
            return false;
        }
        Scene.Instantiate(template);
        return true;
    }
}
