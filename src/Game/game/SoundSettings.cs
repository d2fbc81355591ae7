using Ortelo;

/// <summary>
/// One sound: the clips to pick from, a rate limit, and random volume (dB) and pitch ranges; and
/// optionally a second layer played on top (a slap over a thump), with its own clips and level.
/// </summary>
[Serializable]
public sealed class SoundSettings
{
    [SerializeField] string[] clipNames = [];
    [SerializeField] float interval;
    [SerializeField] float volumeMin;
    [SerializeField] float volumeMax;
    [SerializeField] float pitchMin = 1f;
    [SerializeField] float pitchMax = 1f;
    [SerializeField] string[] layerClipNames = [];
    [SerializeField] float layerVolume;

    public SoundSettings()
    {
    }

    public SoundSettings(string[] clipNames, float interval = 0f, float volumeMin = 0f, float volumeMax = 0f, float pitchMin = 1f, float pitchMax = 1f)
    {
        this.clipNames = clipNames ?? [];
        this.interval = interval;
        this.volumeMin = volumeMin;
        this.volumeMax = volumeMax;
        this.pitchMin = pitchMin;
        this.pitchMax = pitchMax;
    }

    public bool Enable => clipNames != null && clipNames.Length > 0;

    /// <summary>Minimum seconds between two plays; 0 or less is no limit.</summary>
    public float Interval => interval;

    /// <summary>A clip name drawn afresh on every read.</summary>
    public string ClipName => clipNames[SoundRandom.Range(0, clipNames.Length)];

    /// <summary>Decibels, drawn afresh on every read.</summary>
    public float Volume => SoundRandom.Range(volumeMin, volumeMax);

    /// <summary>Pitch factor, drawn afresh on every read.</summary>
    public float Pitch => SoundRandom.Range(pitchMin, pitchMax);

    public float PitchMin => pitchMin;

    public float PitchMax => pitchMax;

    public bool HasLayer => layerClipNames != null && layerClipNames.Length > 0;

    /// <summary>A layer clip name drawn afresh on every read.</summary>
    public string LayerClipName => layerClipNames[SoundRandom.Range(0, layerClipNames.Length)];

    /// <summary>Decibels relative to the main clip's drawn volume.</summary>
    public float LayerVolume => layerVolume;
}
