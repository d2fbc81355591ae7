/*
 * Checks that SoundTestRunner reports failure through its return value and the log, using a
 * temporary content folder as Resources.Root. The constructor creates an empty "Sounds" folder
 * there, which a test may fill before calling Run; Dispose restores the static settings.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

public sealed class SoundTestRunnerTests : EngineTest
{
    readonly string root;
    /// <summary>
    /// Field initialisers run before any constructor body, so this saves the root before it is
    /// replaced.
    /// </summary>
    readonly string oldRoot = Resources.Root;

    public SoundTestRunnerTests()
    {
        AudioSystem.Shutdown();
        Log.ToConsole = false;
        root = TempFolder;
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        Resources.Root = root;
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        base.Dispose();
        AudioSystem.Shutdown();
        Log.ToConsole = true;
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
        // The name ends in .wav but the content is plain text, so the clip is listed and then
        // fails to load.
        File.WriteAllText(Path.Combine(root, "Sounds", "broken.wav"), "not a wave file");
        var messages = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Info messages are dropped, so the clip's name must appear in a warning or an error.
        Log.MessageReceived += (m, _, kind) => { if (kind != LogKind.Info) messages.Enqueue(m); };

        Assert.Equal(1, SoundTestRunner.Run(realTime: false));

        Assert.Contains(messages, m => m.Contains("'broken'"));
        Assert.Contains(messages, m => m.Contains("can't load asset name=broken"));
    }
}
