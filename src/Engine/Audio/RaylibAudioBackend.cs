using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// Plays through Raylib's audio device. Each playing source gets a stream that the frame update
/// keeps fed from the clip, so play offsets are exact and loops wrap without a gap. With no output
/// device it says so once and stays silent, like the null backend.
/// </summary>
public sealed partial class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream half-buffer: about 0.19 s at 44.1 kHz, so a slow frame does not starve a stream.</summary>
    internal const int ChunkFrames = 8192;

    /// <summary>Idle streams kept for reuse; beyond this they are closed.</summary>
    const int MaxIdleVoices = 16;

    readonly Dictionary<AudioSource, Voice> playing = new();
    readonly List<Voice> active = new();
    readonly List<Voice> idle = new();
    readonly List<AudioSource> replay = new();
    readonly Func<bool> openDevice;
    bool ready;
    bool warned;
    bool shut;

    /// <summary>Opens the default output device.</summary>
    public RaylibAudioBackend() : this(OpenRaylibDevice)
    {
    }

    /// <summary>With a stand-in for opening the device, so the silent path can be tried on a machine that has one.</summary>
    internal RaylibAudioBackend(Func<bool> openDevice)
    {
        this.openDevice = openDevice;
        Open();
    }

    static bool OpenRaylibDevice()
    {
        RL.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        RL.Raylib.InitAudioDevice();
        return RL.Raylib.IsAudioDeviceReady();
    }

    public string Name => ready ? "raylib" : "raylib (silent)";

    /// <summary>Whether an output device is open.</summary>
    public bool DeviceReady => ready;

    void Open()
    {
        ready = openDevice();
        if (!ready && !warned)
        {
            warned = true;
            Log.Warning("Audio: no output device; running silent");
        }
    }

    public void Play(AudioSource source, float offset)
    {
        var clip = source.Clip;
        if (!ready || shut || clip == null) return;
        if (playing.TryGetValue(source, out var voice) && !voice.Matches(clip))
        {
            Release(source);
            voice = null;
        }
        if (voice == null)
        {
            voice = TakeIdle(clip) ?? new Voice(clip.Frequency, clip.Channels);
            voice.Source = source;
            playing[source] = voice;
            active.Add(voice);
        }
        voice.Start(clip, source, offset);
        if (!source.IsPlaying) voice.SetPaused(true); // moved while paused
    }

    public void Stop(AudioSource source)
    {
        if (playing.ContainsKey(source)) Release(source);
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (playing.TryGetValue(source, out var voice)) voice.SetPaused(paused);
    }

    public void Apply(AudioSource source)
    {
        if (playing.TryGetValue(source, out var voice)) voice.Apply(source);
    }

    public void Update()
    {
        for (int i = 0; i < active.Count; i++) active[i].Feed();
    }

    /// <summary>Closes and reopens the output, then resumes every playing source where it is.</summary>
    public void Reset()
    {
        if (shut) return;
        replay.Clear();
        foreach (var v in active)
        {
            if (v.Source != null) replay.Add(v.Source);
        }
        CloseAll();
        Open();
        foreach (var s in replay)
        {
            if (!s.IsAlive || s.Clip == null) continue;
            Play(s, s.Time);
        }
        replay.Clear();
    }

    public void Shutdown()
    {
        if (shut) return;
        shut = true;
        CloseAll();
    }

    void CloseAll()
    {
        foreach (var v in active) v.Dispose();
        foreach (var v in idle) v.Dispose();
        active.Clear();
        idle.Clear();
        playing.Clear();
        if (ready) RL.Raylib.CloseAudioDevice();
        ready = false;
    }

    void Release(AudioSource source)
    {
        var voice = playing[source];
        playing.Remove(source);
        active.Remove(voice);
        voice.Halt();
        voice.Source = null;
        if (idle.Count < MaxIdleVoices) idle.Add(voice);
        else voice.Dispose();
    }

    Voice? TakeIdle(AudioClip clip)
    {
        for (int i = 0; i < idle.Count; i++)
        {
            if (!idle[i].Matches(clip)) continue;
            var v = idle[i];
            idle.RemoveAt(i);
            return v;
        }
        return null;
    }

    /// <summary>Whether the source's stream is running on the device (tests and diagnostics).</summary>
    internal bool IsStreaming(AudioSource source)
        => playing.TryGetValue(source, out var v) && RL.Raylib.IsAudioStreamPlaying(v.Stream);

    /// <summary>Frames handed to the device for the source since its last start, or −1 when it has no stream.</summary>
    internal long FramesQueued(AudioSource source) => playing.TryGetValue(source, out var v) ? v.Queued : -1;
}
