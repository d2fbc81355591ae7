using Bumpfall.Services;

/// <summary>Wires the engine up for the game: the game's and the services' types become nameable in content.</summary>
public static class GameContent
{
    /// <summary>Once per process before content loads; <paramref name="more"/> adds further assemblies (labs, tests) after the game's.</summary>
    public static void Initialize(params System.Reflection.Assembly[] more)
    {
        EngineRuntime.Initialize([typeof(GameContent).Assembly, typeof(ServiceDispatcher).Assembly, .. more]);
        // The game and its framework both have a SoundPlayer; content means the game's.
        ContentTypes.Register(nameof(SoundPlayer), typeof(SoundPlayer));
    }
}
