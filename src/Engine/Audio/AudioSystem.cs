namespace Bumpfall.Engine;

/// <summary>The audio backend in use and the sources that are playing.</summary>
public static class AudioSystem
{
    static readonly List<AudioSource> playing = new();
    static AudioSource[] snapshot = new AudioSource[32];

    /// <summary>The output; silent until a host installs a real one.</summary>
    public static IAudioBackend Backend { get; private set; } = new NullAudioBackend();

    /// <summary>Replaces the output; sources already playing carry on in the new one from where they are.</summary>
    public static void SetBackend(IAudioBackend backend)
    {
        Backend.Shutdown();
        Backend = backend;
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            backend.Play(s, s.Time);
            if (!s.IsPlaying) backend.SetPaused(s, true);
        }
    }

    /// <summary>Moves play positions on and lets the backend work; the host calls it once per frame.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        int n = playing.Count;
        if (snapshot.Length < n) snapshot = new AudioSource[n * 2];
        playing.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            snapshot[i].Advance(unscaledDeltaTime);
            snapshot[i] = null!;
        }
        Backend.Update();
    }

    /// <summary>Restarts the output configuration.</summary>
    public static void ResetOutput() => Backend.Reset();

    internal static void Track(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
    }

    internal static void Untrack(AudioSource s) => playing.Remove(s);

    public static void Shutdown()
    {
        playing.Clear();
        Backend.Shutdown();
        Backend = new NullAudioBackend();
    }
}
