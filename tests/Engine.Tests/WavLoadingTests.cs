/*
 * Writes small WAV and Ogg files into a temporary content folder and loads them through Resources,
 * checking the decoded samples for good files and the logged error for bad ones. Each test gets
 * its own log list, filled by a listener that the constructor attaches. Resources.Root and
 * Log.ToConsole are shared by the whole process, so Dispose puts both back.
 */
namespace Bumpfall.Engine.Tests;

public sealed class WavLoadingTests : EngineTest
{
    readonly string root;
    readonly string oldRoot = Resources.Root;
    readonly List<(string Message, LogKind Kind)> log = new();

    public WavLoadingTests()
    {
        root = TempFolder;
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        Resources.Root = root;
        Log.ToConsole = false;
        Log.MessageReceived += (m, _, k) => log.Add((m, k));
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        Log.ToConsole = true;
        base.Dispose();
    }

    /// <summary>
    /// Integer samples are scaled to -1..1 by their negative limit: 16384 / 32768 = 0.5, and 32767
    /// stays just below 1. Eight-bit samples are unsigned with silence at 128, so 192 gives 64 /
    /// 128 = 0.5. The 24-bit bytes 00 00 40 are little-endian 0x400000, half of 0x800000. A float
    /// of -2 is clamped to -1.
    /// </summary>
    public static TheoryData<string, byte[], int, int, float[]> GoodFiles => new()
    {
        { "16-bit mono", WavFiles.Make(1, 1, 22050, 16, WavFiles.Pcm16(0, 16384, -32768, 32767)), 1, 22050, [0f, 0.5f, -1f, 32767 / 32768f] },
        { "16-bit stereo", WavFiles.Make(1, 2, 44100, 16, WavFiles.Pcm16(16384, -16384, 8192, 0)), 2, 44100, [0.5f, -0.5f, 0.25f, 0f] },
        { "8-bit unsigned", WavFiles.Make(1, 1, 8000, 8, [128, 255, 0, 192]), 1, 8000, [0f, 127 / 128f, -1f, 0.5f] },
        { "24-bit", WavFiles.Make(1, 1, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), 1, 48000, [0.5f, -0.5f] },
        { "32-bit float, extensible header", WavFiles.Make(3, 1, 48000, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-2f)], extensible: true), 1, 48000, [0.25f, -1f] },
        { "16-bit after an odd-sized chunk", WavFiles.Make(1, 1, 11025, 16, WavFiles.Pcm16(-16384), extraChunk: true), 1, 11025, [-0.5f] },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Supported_formats_decode_to_floats(string what, byte[] file, int channels, int rate, float[] samples)
    {
        File.WriteAllBytes(Path.Combine(root, "Sounds", "clip.wav"), file);
        var clip = Resources.Load<AudioClip>("Sounds/clip");
        Assert.True(clip != null, what);
        Assert.Equal("Sounds/clip", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        // Samples counts values over all channels, so a stereo clip holds two for each moment.
        Assert.Equal(samples.Length, clip.Samples.Length);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 5);
        // The length in seconds divides by the channel count too: four stereo values at 44100 Hz
        // last 2 / 44100 s.
        Assert.Equal((float)samples.Length / channels / rate, clip.Length, 6);
    }

    public static TheoryData<string, byte[], string> BadFiles
    {
        get
        {
            // A valid file of 44 header bytes and 12 data bytes. Cutting off the last 4 leaves a
            // data chunk that promises 12 bytes and holds 8; keeping the first 12 leaves just the
            // RIFF and WAVE tags.
            var good = WavFiles.Make(1, 1, 22050, 16, WavFiles.Pcm16(1, 2, 3, 4, 5, 6));
            return new()
            {
                { "truncated", good[..^4], "truncated" },
                { "not a WAV", "ID3 this is an mp3, honest"u8.ToArray(), "not a WAV file" },
                { "empty", [], "not a WAV file" },
                { "header only", good[..12], "no format chunk" },
                { "six channels", WavFiles.Make(1, 6, 22050, 16, new byte[24]), "6 channels" },
                { "compressed", WavFiles.Make(2, 1, 22050, 4, new byte[8]), "unsupported encoding 2" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_a_miss_with_an_error_naming_the_file(string what, byte[] file, string reason)
    {
        File.WriteAllBytes(Path.Combine(root, "Sounds", "bad.wav"), file);
        Assert.True(Resources.Load<AudioClip>("Sounds/bad") == null, what);
        // Exactly one error is allowed, so a loader that reports the same failure twice fails here
        // as well.
        var error = Assert.Single(log, l => l.Kind == LogKind.Error);
        // The message names the file by its content path, not by the temporary folder it was
        // really read from.
        Assert.Contains("content/Sounds/bad.wav", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Neither a name that exists only as another asset type nor a name with no file at all may log
    /// an error; both just return null.
    /// </summary>
    [Fact]
    public void A_wav_is_no_texture_and_a_missing_clip_is_a_quiet_miss()
    {
        File.WriteAllBytes(Path.Combine(root, "Sounds", "clip.wav"), WavFiles.Make(1, 1, 22050, 16, WavFiles.Pcm16(1)));
        Assert.Null(Resources.Load<Texture>("Sounds/clip"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/none"));
        Assert.DoesNotContain(log, l => l.Kind == LogKind.Error);
    }

    [Theory]
    [InlineData("not an Ogg file")]
    [InlineData("could not be decoded")]
    public void A_bad_ogg_is_a_miss_with_an_error_naming_the_file(string reason)
    {
        // The first case lacks the "OggS" signature. The second has it, followed by zeros, so it
        // passes the signature check and fails in the decoder.
        byte[] file = reason.StartsWith("not") ? "RIFF...."u8.ToArray() : [.. "OggS"u8, .. new byte[60]];
        File.WriteAllBytes(Path.Combine(root, "Sounds", "bad.ogg"), file);
        Assert.Null(Resources.Load<AudioClip>("Sounds/bad"));
        var error = Assert.Single(log, l => l.Kind == LogKind.Error);
        Assert.Contains("content/Sounds/bad.ogg", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
