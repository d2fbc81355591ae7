/*
 * Runs the raylib audio backend against a null output device and checks streaming state, looping,
 * output resets and the fallback without a device. The constructor installs a new backend in the
 * static AudioSystem and Dispose shuts it down, so tests do not inherit each other's sources. Time
 * advances only through the AudioSystem.Update calls, which lets the tests state clip lengths
 * exactly. One test calls AudioFeed directly to check individual samples.
 */
namespace Bumpfall.Engine.Tests;

public sealed class RaylibAudioBackendTests : EngineTest, IClassFixture<NullAudioDevice>
{
    readonly RaylibAudioBackend backend;

    public RaylibAudioBackendTests(NullAudioDevice _)
    {
        AudioSystem.Shutdown();
        backend = new RaylibAudioBackend();
        AudioSystem.SetBackend(backend);
    }

    public override void Dispose()
    {
        AudioSystem.Shutdown();
        base.Dispose();
    }

    /// <summary>
    /// Samples are interleaved, so the array holds frames times channels: half a second at the
    /// default rate is 11,025 frames, and twice as many samples in stereo.
    /// </summary>
    static AudioClip Tone(float seconds, int channels = 1, int rate = 22050)
    {
        int frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.05f) * 0.5f;
        return new AudioClip("tone", s, rate, channels);
    }

    AudioSource Source(AudioClip clip, bool loop)
    {
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        return src;
    }

    [Fact]
    public void The_null_device_opens()
    {
        Assert.True(backend.DeviceReady);
    }

    [Fact]
    public void A_clip_plays_reports_playing_and_stops()
    {
        var src = Source(Tone(0.5f), loop: false);
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.True(backend.IsStreaming(src));

        AudioSystem.Update(0.1f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.False(backend.IsStreaming(src));
    }

    [Fact]
    public void A_one_shot_ends_with_its_clip_and_a_loop_keeps_playing()
    {
        var once = Source(Tone(0.2f), loop: false);
        var looped = Source(Tone(0.2f, channels: 2, rate: 44100), loop: true);
        once.Play();
        looped.Play();
        // Thirty steps of 1/60 s pass the 0.2 s length of both clips, so the one-shot must have
        // ended and the loop must have wrapped.
        for (int i = 0; i < 30; i++) AudioSystem.Update(1 / 60f); // half a second
        Assert.False(once.IsPlaying);
        Assert.False(backend.IsStreaming(once));
        Assert.True(looped.IsPlaying);
        Assert.True(backend.IsStreaming(looped));
        // Both halves of the stream were filled at the start: more than the clip, wrapped.
        Assert.True(backend.FramesQueued(looped) >= 2 * RaylibAudioBackend.ChunkFrames);
    }

    [Fact]
    public void Pause_holds_the_stream_and_a_reset_of_the_output_resumes_what_was_playing()
    {
        var src = Source(Tone(1f), loop: true);
        src.Play();
        src.Pause();
        Assert.False(backend.IsStreaming(src));
        src.UnPause();
        Assert.True(backend.IsStreaming(src));

        // The source is playing again before the reset. Its stream has to exist afterwards without
        // another Play call.
        AudioSystem.ResetOutput();
        Assert.True(backend.DeviceReady);
        Assert.True(src.IsPlaying);
        Assert.True(backend.IsStreaming(src));
    }

    [Fact]
    public void A_clip_of_another_format_on_the_same_source_plays_on_a_fresh_stream()
    {
        var src = Source(Tone(1f), loop: false);
        src.Play();
        // The new clip differs in both channel count and sample rate, so a stream set up for mono
        // at 22,050 Hz would not suit it.
        src.Clip = Tone(1f, channels: 2, rate: 48000);
        src.Play();
        Assert.True(backend.IsStreaming(src));
        // Volume and pitch changes on a playing source must leave its stream running.
        src.Volume = 0.25f;
        src.Pitch = 1.5f;
        Assert.True(backend.IsStreaming(src));
    }

    [Fact]
    public void The_feed_wraps_a_loop_without_a_gap_and_pads_a_one_shot_with_silence()
    {
        // Three stereo frames whose values name their frame: frame 0 is (1, -1), frame 1 is (2,
        // -2), frame 2 is (3, -3). The chunk of ten floats holds five frames.
        var clip = new AudioClip("ramp", [1, -1, 2, -2, 3, -3], 8000, 2);
        var chunk = new float[10];

        // The cursor counts frames, not samples. Starting at 1, the looped fill takes frames 1, 2,
        // 0, 1, 2 and stops at 3.
        long cursor = 1;
        AudioFeed.Fill(clip, ref cursor, loop: true, chunk);
        Assert.Equal([2f, -2, 3, -3, 1, -1, 2, -2, 3, -3], chunk);
        Assert.Equal(3, cursor); // at the end in frames: the next fill wraps to the start

        // From the same start a one-shot has only frames 1 and 2 left, so four samples are copied
        // and the other six must be overwritten with zeros, as the chunk still holds the looped
        // data.
        cursor = 1;
        AudioFeed.Fill(clip, ref cursor, loop: false, chunk);
        Assert.Equal([2f, -2, 3, -3, 0, 0, 0, 0, 0, 0], chunk);
    }

    [Fact]
    public void Without_a_device_it_warns_once_and_keeps_time_like_the_silent_backend()
    {
        // Removes the working backend installed by the constructor, so the one below is the only
        // one in use.
        AudioSystem.Shutdown();
        var warnings = new List<string>();
        Log.MessageReceived += (m, _, k) => { if (k == LogKind.Warning) warnings.Add(m); };
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            int opens = 0;
            // The delegate replaces the opening of the device: it counts attempts and reports
            // failure each time.
            var silent = new RaylibAudioBackend(() => { opens++; return false; });
            AudioSystem.SetBackend(silent);
            Assert.False(silent.DeviceReady);
            Assert.Equal("raylib (silent)", silent.Name);

            var src = Source(Tone(0.3f), loop: false);
            src.Play();
            Assert.True(src.IsPlaying);
            Assert.False(silent.IsStreaming(src));
            AudioSystem.ResetOutput();
            // One attempt at first and one for the reset; both fail, yet the final assertion
            // allows a single warning.
            Assert.Equal(2, opens);
            for (int i = 0; i < 20; i++) AudioSystem.Update(1 / 60f);
            Assert.False(src.IsPlaying); // 0.33 s passed

            Assert.Equal(["Audio: no output device; running silent"], warnings);
        }
        finally
        {
            Log.Reset();
            Log.ToConsole = toConsole;
        }
    }

    [Fact]
    public void Sources_playing_when_the_backend_is_installed_carry_on_in_it()
    {
        // The source starts and advances half a second before the new backend exists, so
        // SetBackend itself has to pick it up; Play is not called again.
        AudioSystem.Shutdown();
        var src = Source(Tone(2f), loop: true);
        src.Play();
        AudioSystem.Update(0.5f);
        var fresh = new RaylibAudioBackend();
        AudioSystem.SetBackend(fresh);
        Assert.True(fresh.IsStreaming(src));
    }
}
