namespace Ortelo;

/// <summary>
/// Lists every shipped clip and plays one on request; owns and updates its own sound manager,
/// so it runs without the service framework.
/// </summary>
public sealed partial class SoundTestScreen : Component, IUpdate
{
    SoundManager? manager;
    string[] clipNames = [];

    public SoundManager? Manager => manager;

    public IReadOnlyList<string> ClipNames => clipNames;

    /// <summary>The clip played last, or none.</summary>
    public string? Current { get; private set; }

    /// <summary>Builds the manager and the clip list; called by <see cref="Create"/>.</summary>
    internal void Initialise(string[] names)
    {
        clipNames = names;
        var o = new SceneObject("SoundManager");
        o.SetParent(SceneObject, keepWorldPlacement: false);
        manager = o.AddComponent<SoundManager>();
        manager.Configure(SoundTestCatalog.Folder);
        manager.ManualStart();
    }

    /// <summary>A scene object with the screen, ready for the host's frame loop; with <paramref name="withUi"/> it shows a button per clip.</summary>
    public static SoundTestScreen Create(bool withUi = false)
    {
        var screen = new SceneObject("SoundTest").AddComponent<SoundTestScreen>();
        screen.Initialise(SoundTestCatalog.ClipNames());
        if (withUi) screen.BuildUi();
        return screen;
    }

    /// <summary>Plays the named clip: music replaces the music, an effect takes an effect channel.</summary>
    public void Play(string name)
    {
        if (manager == null) return;
        Current = name;
        if (status != null) status.Value = "Playing: " + name;
        Log.Info($"Sound test: playing '{name}'.");
        if (SoundTestCatalog.IsMusic(name)) manager.PlayBgm(name, 0f, false, 0.2f, 0f, 0.2f, false);
        else manager.PlaySe(name, 0f, false, true, 1f, 0f, false);
    }

    public void StopAll() => manager?.StopAll(true);

    public void Update()
    {
        // Unscaled and capped, as the service framework drives the manager in the game.
        manager?.ManualUpdate(MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime));
    }
}
