using Bumpfall.Engine;

namespace Bumpfall.App;

/// <summary>Opens the scene template the command line names.</summary>
public static class SceneLoader
{
    const string GameScene = "Scenes/Main";

    /// <summary>Instantiates the template at <paramref name="path"/>; false (with an error in the log) when it does not load.</summary>
    public static bool Open(string path)
    {
        var template = Resources.Load<SceneObject>(path);
        if (template == null)
        {
            Log.Error($"The scene '{path}' could not be loaded from {Resources.Root}.");
            return false;
        }
        // A level on its own has no camera, light or game around it: play it inside the game instead.
        if (template.GetComponent<Level>() != null && path != GameScene)
        {
            string name = path.Replace('\\', '/').Split('/')[^1];
            Log.Info($"'{path}' is a level, not a scene: playing it in the game (the same as --level {name}).");
            LaunchOptions.Level = null;
            LaunchOptions.LevelName = name;
            return Open(GameScene);
        }
        Scene.Instantiate(template);
        return true;
    }
}
