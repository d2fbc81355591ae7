namespace Ortelo;

/// <summary>
/// The headless sound test: every clip in turn through the real audio output, exit code 0 only
/// when all loaded and played with no error logged. In a window the executable opens the
/// "Scenes/SoundTest" scene instead, where a click plays a clip.
/// </summary>
public static class SoundTest
{
    /// <summary>The scene that shows the clip list in the window.</summary>
    public const string ScenePath = "Scenes/SoundTest";

    public static int RunHeadless()
    {
        FrameLoop.Reset();
        AudioSystem.SetBackend(new RaylibAudioBackend());
        try
        {
            return SoundTestRunner.Run();
        }
        finally
        {
            FrameLoop.Reset();
            AudioSystem.Shutdown();
        }
    }
}
