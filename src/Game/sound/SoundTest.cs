namespace Ortelo;

/// <summary>
/// Entry of the executable's sound test. Headless: every clip in turn through the real audio
/// output, exit code 0 only when all loaded and played with no error logged. Windowed: the
/// clip list in a window; a click plays a clip.
/// </summary>
public static class SoundTest
{
    public static int Run(bool headless)
    {
        FrameLoop.Reset();
        AudioSystem.SetBackend(new RaylibAudioBackend());
        try
        {
            return headless ? SoundTestRunner.Run() : SoundTestWindow.Run();
        }
        finally
        {
            FrameLoop.Reset();
            AudioSystem.Shutdown();
        }
    }
}
