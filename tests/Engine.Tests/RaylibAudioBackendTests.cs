namespace Bumpfall.Engine.Tests;

public sealed class RaylibAudioBackendTests : IClassFixture<NullAudioDevice>, IDisposable
{
    readonly RaylibAudioBackend backend;

    public RaylibAudioBackendTests(NullAudioDevice _)
    {
        FrameLoop.Reset();
        AudioSystem.Shutdown();
        backend = new RaylibAudioBackend();
        AudioSystem.SetBackend(backend);
    }

    public void Dispose()
    {
        AudioSystem.Shutdown();
        FrameLoop.Reset();
    }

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
}
