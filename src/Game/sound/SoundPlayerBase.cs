namespace Ortelo;

/// <summary>
/// Plays one of its clips, chosen at random, through the started sound manager. The game and the
/// framework each have a player of this kind; both are this.
/// </summary>
public abstract class SoundPlayerBase : Component, IOnEnable
{
    [SerializeField] string[]? clipNames;
    [SerializeField] float volumeMin;
    [SerializeField] float volumeMax;
    [SerializeField] float pitchMin = 1f;
    [SerializeField] float pitchMax = 1f;
    [SerializeField] float delayMin;
    [SerializeField] float delayMax;
    [SerializeField] bool manual;

    public IReadOnlyList<string> ClipNames => clipNames ?? [];

    public float VolumeMin => volumeMin;

    public float VolumeMax => volumeMax;

    public float PitchMin => pitchMin;

    public float PitchMax => pitchMax;

    public float DelayMin => delayMin;

    public float DelayMax => delayMax;

    public bool Manual => manual;

    public void Play() => SoundPlayerPick.Play(clipNames, volumeMin, volumeMax, pitchMin, pitchMax, delayMin, delayMax);

    public void OnEnable()
    {
        if (!manual) Play();
    }
}
