/// <summary>
/// The player's own choices, kept in the settings store beside the save record. Anything out of
/// range or unknown in a stored copy is put back to its default, so a hand-edited or old file
/// still loads. Sound on/off lives in the framework's save record; the window's size and full
/// screen in the host's placement.
/// </summary>
[Serializable]
public sealed class PlayerSettings
{
    public const string StoreKey = "playerSettings";
    public const string AutoQuality = "Auto";

    [SerializeField] float musicVolume = 0.8f;
    [SerializeField] float effectsVolume = 1f;
    [SerializeField] string quality = AutoQuality;
    [SerializeField] bool colourMarks;
    [SerializeField] bool reduceShake;
    [SerializeField] bool hintsRetired;

    /// <summary>Linear, 0 to 1.</summary>
    public float MusicVolume { get => musicVolume; set => musicVolume = Volume(value, 0.8f); }

    /// <summary>Linear, 0 to 1.</summary>
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Volume(value, 1f); }

    /// <summary><see cref="AutoQuality"/>, or the name of a tier under content/Quality.</summary>
    public string Quality { get => quality; set => quality = string.IsNullOrWhiteSpace(value) ? AutoQuality : value; }

    /// <summary>Enemy kinds get a shape above their heads and on their pips, not only a colour.</summary>
    public bool ColourMarks { get => colourMarks; set => colourMarks = value; }

    public bool ReduceShake { get => reduceShake; set => reduceShake = value; }

    /// <summary>Set once the first levels are behind the player; the hints never come back.</summary>
    public bool HintsRetired { get => hintsRetired; set => hintsRetired = value; }

    /// <summary>How strongly the camera shakes and kicks.</summary>
    public float ShakeScale => reduceShake ? 0.2f : 1f;

    /// <summary>Puts every field back in range; a quality tier not among <paramref name="tiers"/> becomes automatic.</summary>
    public void Repair(IReadOnlyCollection<string> tiers)
    {
        MusicVolume = musicVolume;
        EffectsVolume = effectsVolume;
        Quality = quality;
        if (quality != AutoQuality && !ContainsName(tiers, quality)) quality = AutoQuality;
    }

    public static PlayerSettings Load(SettingsStore store, IReadOnlyCollection<string> tiers)
    {
        PlayerSettings? read = null;
        string text = store.GetString(StoreKey);
        if (text.Length > 0)
        {
            try
            {
                read = JsonRecord.FromJson<PlayerSettings>(text);
            }
            catch (JsonRecordException e)
            {
                Log.Warning("The player settings could not be read (" + e.Message + "); using the defaults.");
            }
        }
        read ??= new PlayerSettings();
        read.Repair(tiers);
        return read;
    }

    public void Save(SettingsStore store)
    {
        store.SetString(StoreKey, JsonRecord.ToJson(this));
        try
        {
            store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Decibels for a linear volume; 0 and below give <paramref name="silenceDb"/>.</summary>
    public static float ToDecibels(float linear, float silenceDb)
        => linear <= 0.001f ? silenceDb : MathF.Max(silenceDb, 20f * MathF.Log10(linear));

    static bool ContainsName(IReadOnlyCollection<string> names, string name)
    {
        foreach (var n in names) if (n == name) return true;
        return false;
    }

    static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
