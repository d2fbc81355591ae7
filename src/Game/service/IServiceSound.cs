namespace Ortelo.HyperCasual;

/// <summary>What the service asks of the sound manager: start, frame update, and the fades around ads.</summary>
public interface IServiceSound
{
    float MasterVolume { get; }
    float SilenceThresholdDb { get; }
    void ManualStart();
    void ManualUpdate(float deltaTime);
    void StopAllSe();
    void FadeMasterVolume(float volumeDb, float duration);
    void ResetAudioDevice();
}
