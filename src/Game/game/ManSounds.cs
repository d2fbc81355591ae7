/// <summary>A fighter's sounds; enemies pick theirs by <see cref="Name"/>.</summary>
[Serializable]
public sealed class ManSounds
{
    [SerializeField] string name = "";
    [SerializeField] SoundSettings? tackleStart;
    [SerializeField] SoundSettings? tackleFootstep;
    [SerializeField] SoundSettings? tackleHit;
    [SerializeField] SoundSettings? dead;

    public string Name => name;

    public SoundSettings? TackleStart => tackleStart;

    public SoundSettings? TackleFootstep => tackleFootstep;

    public SoundSettings? TackleHit => tackleHit;

    public SoundSettings? Dead => dead;

    /// <summary>
    /// Maps a sound event to the settings configured for it. A value other than the four listed
    /// gives null, and so does a listed one whose field was left unset, so callers have to cope
    /// with null.
    /// </summary>
    public SoundSettings? Get(SE se) => se switch
    {
        SE.TackleStart => tackleStart,
        SE.TackleFootstep => tackleFootstep,
        SE.TackleHit => tackleHit,
        SE.Dead => dead,
        _ => null,
    };
}
