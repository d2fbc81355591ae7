/*
 * Runs SoundTestRunner over the shipped clips, once per kind of output, and expects success, one
 * played message per clip and no errors. The constructor shuts audio down first, so each case
 * starts without a leftover backend.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

/// <summary>The runner over the shipped clips, with the silent output and with the real one.</summary>
public sealed class SoundTestShippedClipsTests : EngineTest, IClassFixture<NullAudioDevice>
{
    readonly string oldRoot = Resources.Root;

    public SoundTestShippedClipsTests(NullAudioDevice _)
    {
        AudioSystem.Shutdown();
        Log.ToConsole = false;
        Resources.Root = Path.GetDirectoryName(SoundClipFileTests.Folder)!;
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        base.Dispose();
        AudioSystem.Shutdown();
        Log.ToConsole = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shipped_clip_loads_and_plays(bool realBackend)
    {
        if (realBackend)
        {
            var backend = new RaylibAudioBackend();
            // Checked before the run, so a missing device isn't mistaken for a broken clip.
            Assert.True(backend.DeviceReady);
            AudioSystem.SetBackend(backend);
        }
        var played = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Recognises a played clip by the end of the runner's message; rewording that message
        // makes the count below fail.
        Log.MessageReceived += (m, _, _) => { if (m.EndsWith(" s).", StringComparison.Ordinal)) played.Enqueue(m); };

        Assert.Equal(0, SoundTestRunner.Run(realTime: false));

        Assert.Equal(SoundTestCatalog.ClipNames().Length, played.Count);
        Assert.Equal(0, Log.ErrorCount);
    }
}
