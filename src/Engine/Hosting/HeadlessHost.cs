using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// Runs the frame loop without a window: fixed frame time, no drawing, silent audio, and pointers
/// from a script (<see cref="Pointers"/>). Tests, benchmarks and --headless use it.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Seconds of real time each frame pretends to take (default 1/60).</summary>
    public float FrameTime { get; }

    /// <summary>The scripted pointer source installed as <see cref="EventSystem.Source"/>.</summary>
    public ScriptedPointerSource Pointers { get; } = new();

    /// <summary>Frames run so far by this host.</summary>
    public int FramesRun { get; private set; }

    public HeadlessHost(float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "A frame must take some time.");
        FrameTime = frameTime;
        // Raylib still decodes images here; its info lines would bury the output of tests and benches.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        Platform.SetScreen(screenWidth, screenHeight);
        UiSystem.ScreenSize = new(Platform.ScreenWidth, Platform.ScreenHeight);
        EventSystem.Source = Pointers;
        FrameLoop.Input = EventSystem.Process;
        FrameLoop.Render = null;
        if (AudioSystem.Backend is not NullAudioBackend) AudioSystem.SetBackend(new NullAudioBackend());
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        FrameLoop.RunFrame(FrameTime);
        AudioSystem.Update(FrameTime);
        FramesRun++;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }
}
