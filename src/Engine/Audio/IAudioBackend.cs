namespace Bumpfall.Engine;

/// <summary>Sound output. The null backend keeps time without a device; the Raylib one plays for real.</summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Starts <paramref name="source"/>'s clip from <paramref name="offset"/> seconds.</summary>
    void Play(AudioSource source, float offset);

    void Stop(AudioSource source);

    void SetPaused(AudioSource source, bool paused);

    /// <summary>Applies volume (linear), pitch and loop while the source plays.</summary>
    void Apply(AudioSource source);

    /// <summary>Called once per frame.</summary>
    void Update();

    /// <summary>Restarts the output device (after something else held it).</summary>
    void Reset();

    void Shutdown();
}
