using Bumpfall.Game.Tests.Service;

namespace Bumpfall.Game.Tests.Game;

/// <summary>The real main scene and content in the headless host, in a fresh save folder.</summary>
public sealed class GameFixture : IDisposable
{
    readonly ServiceFixture services = new();

    public HeadlessHost Host { get; }

    public Main Main { get; private set; } = null!;

    public LogCapture Logs { get; } = new();

    public string Folder => services.Folder;

    public GameFixture(int seed = 1)
    {
        GameRandom.InitState(seed);
        LaunchOptions.Level = null;
        Host = new HeadlessHost();
    }

    /// <summary>Opens the main scene; its first frame loads the level at the saved index.</summary>
    public Main Open(int? level = null, Action<Main>? beforeFirstFrame = null)
    {
        LaunchOptions.Level = level;
        var template = Resources.Load<SceneObject>("Scenes/Main") ?? throw new InvalidOperationException("no main scene");
        var root = Scene.Instantiate(template);
        Main = root.GetComponentInChildren<Main>()!;
        beforeFirstFrame?.Invoke(Main);
        Host.Step();
        return Main;
    }

    public Level Level => Main.Level!;

    /// <summary>Steps until done, bounded by wall time: for work on another thread (a clip loading),
    /// which a busy test machine can starve for longer than any frame count.</summary>
    public void StepUntilReal(Func<bool> done, TimeSpan limit) => services.RunUntilReal(done, limit, Host.Step);

    /// <summary>Holds the mouse at a pixel position (or releases it).</summary>
    public void Pointer(Vector2 pixels, bool down) => Host.Pointers.Set(EventSystem.MousePointerId, pixels, down);

    public IEnumerable<string> Errors => Logs.Messages.Where(m => m.Kind is LogKind.Error or LogKind.Exception).Select(m => m.Message);

    /// <summary>Installs a scripted keyboard and pad (the headless host has neither).</summary>
    public (ScriptedKeySource Keys, ScriptedGamepadSource Pad) Devices()
    {
        var keys = new ScriptedKeySource();
        var pad = new ScriptedGamepadSource { Connected = true };
        Keyboard.Source = keys;
        Gamepad.Source = pad;
        return (keys, pad);
    }

    public void Dispose()
    {
        LaunchOptions.Level = null;
        FrontEnd.Override = null;
        Logs.Dispose();
        services.Dispose();
    }
}
