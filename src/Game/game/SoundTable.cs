/// <summary>Which sounds the level results and each kind of fighter play (an asset record).</summary>
public sealed class SoundTable
{
    [SerializeField] float masterVolume;
    [SerializeField] SoundSettings? levelCleared;
    [SerializeField] SoundSettings? levelFailed;
    [SerializeField] ManSounds? player;
    [SerializeField] ManSounds? enemyDefault;
    [SerializeField] ManSounds[] enemies = [];
    [SerializeField] string music = "";
    [SerializeField] float musicVolume = -12f;
    [SerializeField] float musicFadeInDuration = 1.5f;
    Dictionary<string, ManSounds>? enemiesDict;

    /// <summary>Decibels.</summary>
    public float MasterVolume => masterVolume;

    /// <summary>The music clip of the levels; empty for none.</summary>
    public string Music => music;

    /// <summary>Decibels, below the effects so that the hits stay on top (default −12).</summary>
    public float MusicVolume => musicVolume;

    /// <summary>Seconds of the first start's fade-in (default 1.5).</summary>
    public float MusicFadeInDuration => musicFadeInDuration;

    public SoundSettings? GetSound(SE se)
    {
        switch (se)
        {
            case SE.LevelCleared:
                return levelCleared;
            case SE.LevelFailed:
                return levelFailed;
            case SE.TackleStart:
            case SE.TackleFootstep:
            case SE.TackleHit:
                throw new InvalidOperationException("Use GetManSound instead.");
            default:
                return null;
        }
    }

    public SoundSettings? GetPlayerSound(SE se) => player?.Get(se);

    public SoundSettings? GetEnemySound(SE se, string? name) => GetEnemySounds(name)?.Get(se);

    ManSounds? GetEnemySounds(string? name)
    {
        InitializeIfNeed();
        if (string.IsNullOrEmpty(name) || !enemiesDict!.TryGetValue(name, out var sounds)) return enemyDefault;
        return sounds;
    }

    void InitializeIfNeed()
    {
        if (enemiesDict != null) return;
        enemiesDict = new Dictionary<string, ManSounds>(StringComparer.Ordinal);
        if (enemies == null) return;
        foreach (var e in enemies)
        {
            if (e != null) enemiesDict[e.Name ?? ""] = e;
        }
    }
}
