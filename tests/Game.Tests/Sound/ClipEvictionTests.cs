/*
 * Checks that evicting a clip also drops the loaded audio behind it, using real WAV files in a
 * temporary folder. The cache holds one clip, so loading a second pushes out the first, and a
 * rewritten file then shows by its length whether it was read again. Loads finish in the
 * background, so Loaded keeps updating the manager until the clip is ready.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

/// <summary>The clip cache over the engine's real resource loads, in a content folder of its own.</summary>
public sealed class ClipEvictionTests : EngineTest
{
    readonly string root;
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the root as it was before
    /// any of this test's setup.
    /// </summary>
    readonly string previousRoot = Resources.Root;

    public ClipEvictionTests()
    {
        root = TempFolder;
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        GameContent.Initialize();
        Resources.Root = root;
    }

    public override void Dispose()
    {
        Resources.Root = previousRoot;
        base.Dispose();
    }

    /// <summary>
    /// Writes 16-bit mono PCM at 8000 Hz. Half a second is 4000 samples, so 8000 data bytes and a
    /// RIFF size of 8036, the 36 being the header bytes after that field. An existing file is
    /// overwritten, which the test uses to change a clip.
    /// </summary>
    void WriteWav(string name, float seconds)
    {
        const int rate = 8000;
        int samples = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(Path.Combine(root, "Sounds", name + ".wav")));
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(i % 64 * 100));
    }

    static SoundManager.Clip Loaded(SoundManager.ClipManager m, string name)
    {
        var clip = m.Load(name, false);
        var until = DateTime.UtcNow.AddSeconds(10);
        // Bounded by wall time, since a real load does not depend on the number of updates. Each
        // ManualUpdate may also evict other clips.
        while (clip.Loading && DateTime.UtcNow < until)
        {
            m.ManualUpdate(0f);
            Thread.Sleep(2);
        }
        Assert.False(clip.Loading, name + " did not load");
        return clip;
    }

    [Fact]
    public void An_evicted_clip_is_read_from_disk_again_when_it_is_next_requested()
    {
        var m = new SoundManager.ClipManager("Sounds", cacheSize: 1);
        WriteWav("a", 0.5f);
        WriteWav("b", 0.25f);
        Assert.Equal(0.5f, Loaded(m, "a").Length, 0.01f);
        Loaded(m, "b");
        // Gives the manager an eviction pass after b has finished, when a is the older clip and
        // nobody holds it.
        m.ManualUpdate(0f);
        Assert.Null(m.Find("a"));

        // The file changes on disk; a clip kept by the resource cache would still be the old one.
        WriteWav("a", 1f);
        Assert.Equal(1f, Loaded(m, "a").Length, 0.01f);
    }
}
