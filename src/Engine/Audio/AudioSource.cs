namespace Bumpfall.Engine;

/// <summary>
/// Plays one clip at a time. Play position is kept here from game frames (unscaled time × pitch),
/// so every backend, the silent one included, reports the same <see cref="IsPlaying"/> and <see cref="Time"/>.
/// </summary>
public sealed class AudioSource : Component, IOnDisable, IOnDestroy
{
    [SerializeField] AudioClip? clip;
    [SerializeField] float volume = 1f;
    [SerializeField] float pitch = 1f;
    [SerializeField] bool loop;
    [SerializeField] bool mute;

    bool playing;
    bool paused;
    double position;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Linear volume in [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); ApplyIfPlaying(); }
    }

    /// <summary>Playback speed; 1 is as recorded.</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = Math.Clamp(value, 0.01f, 8f); ApplyIfPlaying(); }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; ApplyIfPlaying(); }
    }

    internal bool Mute
    {
        get => mute;
        set { mute = value; ApplyIfPlaying(); }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never for a loop) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => (float)position;
        set
        {
            position = clip == null ? 0 : Math.Clamp(value, 0f, clip.Length);
            if (playing) AudioSystem.Backend.Play(this, (float)position);
        }
    }

    public void Play()
    {
        if (clip == null) return;
        position = 0;
        playing = true;
        paused = false;
        AudioSystem.Track(this);
        AudioSystem.Backend.Play(this, 0f);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        paused = false;
        position = 0;
        AudioSystem.Untrack(this);
        AudioSystem.Backend.Stop(this);
    }

    internal void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        AudioSystem.Backend.SetPaused(this, true);
    }

    internal void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        AudioSystem.Backend.SetPaused(this, false);
    }

    /// <summary>Advances the play position; called once per frame for playing sources.</summary>
    internal void Advance(float unscaledDeltaTime)
    {
        if (!playing || paused || clip == null) return;
        position += unscaledDeltaTime * pitch;
        if (position < clip.Length) return;
        if (loop)
        {
            position %= Math.Max(clip.Length, 1e-6f);
            return;
        }
        Stop();
    }

    void ApplyIfPlaying()
    {
        if (playing) AudioSystem.Backend.Apply(this);
    }

    public void OnDisable() => Stop();

    public void OnDestroy() => Stop();
}
