using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

public sealed class SoundTestRunnerTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "bumpfall-soundtest-" + Guid.NewGuid().ToString("N"));
    readonly string oldRoot = Resources.Root;

    public SoundTestRunnerTests()
    {
        FrameLoop.Reset();
        AudioSystem.Shutdown();
        Log.Reset();
        Log.ToConsole = false;
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        Resources.Root = root;
    }

    public void Dispose()
    {
        Resources.Root = oldRoot;
        FrameLoop.Reset();
        AudioSystem.Shutdown();
        Log.Reset();
        Log.ToConsole = true;
        Directory.Delete(root, true);
    }

    [Fact]
    public void An_empty_sound_folder_fails()
    {
        Assert.Equal(1, SoundTestRunner.Run(realTime: false));
        Assert.True(Log.ErrorCount > 0);
    }

    [Fact]
    public void A_clip_that_cannot_be_read_fails_the_run_and_is_named()
    {
        File.WriteAllText(Path.Combine(root, "Sounds", "broken.wav"), "not a wave file");
        var messages = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Log.MessageReceived += (m, _, kind) => { if (kind != LogKind.Info) messages.Enqueue(m); };

        Assert.Equal(1, SoundTestRunner.Run(realTime: false));

        Assert.Contains(messages, m => m.Contains("'broken'"));
        Assert.Contains(messages, m => m.Contains("can't load asset name=broken"));
    }
}
