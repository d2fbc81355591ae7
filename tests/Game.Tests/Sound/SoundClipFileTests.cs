/*
 * Reads the shipped WAV files directly, without the engine, and checks them against a fixed list
 * of names. Each name becomes a test case that parses the file through ReadMono16 and measures its
 * length, peak and edges. The music gets a further check that it loops on a bar line without a
 * jump. Adding or removing a clip means changing the list as well, since the folder must match it
 * exactly.
 */
namespace Bumpfall.Game.Tests.Sound;

/// <summary>The generated clips in content/Sounds: format, length, level and clean edges.</summary>
public sealed class SoundClipFileTests
{
    const string Music = "music_loop";

    static readonly string[] required =
    [
        "tackle_start_0", "tackle_start_1", "footstep_0", "footstep_1", "footstep_2", "footstep_3",
        "tackle_hit_0", "tackle_hit_1", "tackle_hit_2", "tackle_hit_3", "tackle_slap_0", "tackle_slap_1", "tackle_slap_2",
        "dead_0", "dead_1", "level_cleared", "level_failed", "bomb", "bumper", "splash", "shatter",
        "wood_break_0", "wood_break_1", "click", Music,
    ];

    public static TheoryData<string> Names => new(required);

    public static string Folder
    {
        get
        {
            // Climbs from the test binaries to the folder holding the solution file, so the result
            // does not depend on the working directory or the build output's depth.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Bumpfall.sln"))) return Path.Combine(d.FullName, "content", "Sounds");
            }
            throw new DirectoryNotFoundException("repository root");
        }
    }

    /// <summary>Reads a 16-bit PCM WAV, checking the header on the way.</summary>
    static short[] ReadMono16(string path, out int rate)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        r.ReadInt32();
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        Assert.Equal("fmt ", new string(r.ReadChars(4)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16()); // PCM
        Assert.Equal(1, r.ReadInt16()); // mono
        rate = r.ReadInt32();
        r.ReadInt32();
        r.ReadInt16();
        Assert.Equal(16, r.ReadInt16());
        Assert.Equal("data", new string(r.ReadChars(4)));
        int bytes = r.ReadInt32();
        // The data chunk must fill the rest of the file, so a truncated file or extra chunks after
        // the samples fail here.
        Assert.Equal(r.BaseStream.Length - r.BaseStream.Position, bytes);
        var s = new short[bytes / 2];
        for (int i = 0; i < s.Length; i++) s[i] = r.ReadInt16();
        return s;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_a_normalised_mono_44k_file_of_the_right_length_with_clean_edges(string name)
    {
        var s = ReadMono16(Path.Combine(Folder, name + ".wav"), out int rate);
        Assert.Equal(44100, rate);

        float seconds = s.Length / (float)rate;
        if (name == Music) Assert.InRange(seconds, 15f, 30f);
        else Assert.InRange(seconds, 0.1f, 2f);

        int peak = 0;
        // Widened to int first because Math.Abs on a short throws for -32768. The accepted peaks
        // run from about 27853 to 31129.
        foreach (short v in s) peak = Math.Max(peak, Math.Abs((int)v));
        Assert.InRange(peak / 32768f, 0.85f, 0.95f);

        // Near zero at both ends (well below -40 dBFS), so nothing clicks on start or stop.
        Assert.InRange(Math.Abs((int)s[0]), 0, 300);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 300);
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_and_its_end_joins_its_start()
    {
        var s = ReadMono16(Path.Combine(Folder, Music + ".wav"), out int rate);
        double bars = s.Length / (rate * 2.0); // 120 bpm in 4/4: two seconds a bar
        // At 44100 Hz a bar is 88200 samples. One sample too many shifts the quotient by about
        // 0.000011, which six decimals still catch.
        Assert.Equal(Math.Round(bars), bars, 6);

        // Across the join the wave moves no more than it does between neighbours inside the loop.
        int typical = 0;
        // Despite its name this holds the largest step between neighbouring samples. The join may
        // be at most a quarter of it, a tighter limit than the loop's own movement.
        for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
        Assert.InRange(Math.Abs(s[0] - s[^1]), 0, typical / 4);
    }

    [Fact]
    public void Only_listed_clips_are_shipped()
    {
        var files = Directory.GetFiles(Folder, "*.wav").Select(Path.GetFileNameWithoutExtension).Order();
        // Both sides are sorted, so the listing order of the folder does not matter, while a
        // missing file fails just as an unlisted one does.
        Assert.Equal(required.Order(), files);
    }
}
