namespace Bumpfall.Game.Tests.Sound;

/// <summary>An audio output that only records which clips it was asked to play.</summary>
sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> Played = new();

    public string Name => "recording";

    public void Play(AudioSource source, float offset) => Played.Add(source.Clip?.Name ?? "");

    public void Stop(AudioSource source) { }

    public void SetPaused(AudioSource source, bool paused) { }

    public void Apply(AudioSource source) { }

    public void Update() { }

    public void Reset() { }

    public void Shutdown() { }
}
