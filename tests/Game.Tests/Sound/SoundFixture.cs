/*
 * Sets up a SoundManager whose loads, output and clock are all driven by the test, and puts the
 * engine back on Dispose. It replaces static state (backend, clock, engine, console logging), so
 * two fixtures must not be alive at once. Tests finish loads through Loads, advance with Step or
 * Run, and inspect Manager and Backend.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

/// <summary>A started sound manager over fake loads, a recording backend and a manual wall clock.</summary>
sealed class SoundFixture : IDisposable
{
    public const string Root = "Sounds";
    public readonly FakeLoads Loads = new();
    public readonly RecordingAudioBackend Backend = new();
    public readonly SoundManager Manager;
    DateTime now = new(2030, 1, 1, 12, 0, 0);

    public SoundFixture(int seChannels = 4, int cacheSize = 32)
    {
        EngineRuntime.Reset();
        Log.ToConsole = false;
        AudioSystem.Shutdown();
        AudioSystem.SetBackend(Backend);
        // The lambda reads the field at each call, so the manager sees every advance made by Step.
        SoundManager.Clock = () => now;
        var o = new SceneObject("Sound");
        Manager = o.AddComponent<SoundManager>();
        Manager.Configure(Root, seChannels, cacheSize);
        // The loader and settings must be in place before the manager is started.
        Manager.ClipLoader = Loads.Start;
        Manager.ManualStart();
    }

    public static string Path(string name) => Root + "/" + name;

    /// <summary>Preloads clips of the given lengths and lets one update see them loaded.</summary>
    public void Loaded(params (string Name, float Seconds)[] clips)
    {
        foreach (var (name, seconds) in clips)
        {
            Manager.Preload(name, false);
            Loads.CompleteAudio(Path(name), seconds);
        }
        // The manager notices finished loads in its update; zero seconds keeps running sounds
        // where they are.
        Step(0f);
    }

    /// <summary>One frame: sources advance, the clock moves, the manager updates.</summary>
    public void Step(float dt)
    {
        // Sources move first, so the manager's update sees a sound that ended in this same frame.
        AudioSystem.Update(dt);
        now = now.AddSeconds(dt);
        Manager.ManualUpdate(dt);
    }

    public void Run(float seconds, float dt = 1f / 100f)
    {
        // Rounding keeps a quotient such as 28.9999 from losing a step; a span under half a step
        // runs none.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) Step(dt);
    }

    public int Play(string name, bool loop = false, bool stopSame = false, float volume = 0f, float delay = 0f)
        => Manager.PlaySe(name, volume, loop, stopSame, 1f, delay, false);

    public SoundManager.Channel Se(int i) => Manager.SeChannels[i];

    public SoundManager.Channel Bgm(int i) => Manager.BgmChannels[i];

    public void Dispose()
    {
        SoundManager.Clock = () => DateTime.Now;
        EngineRuntime.Reset();
        AudioSystem.Shutdown();
        Log.ToConsole = true;
    }
}
