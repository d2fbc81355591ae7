namespace Bumpfall.Engine;

/// <summary>No device: sources keep their play positions and nothing is heard.</summary>
internal sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";

    public void Play(AudioSource source, float offset) { }

    public void Stop(AudioSource source) { }

    public void SetPaused(AudioSource source, bool paused) { }

    public void Apply(AudioSource source) { }

    public void Update() { }

    public void Reset() { }

    public void Shutdown() { }
}
