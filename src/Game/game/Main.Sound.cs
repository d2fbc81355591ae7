public sealed partial class Main
{
    public void PlaySe(SE se)
    {
        var s = soundTable?.GetSound(se);
        if (s != null && s.Enable) PlaySoundSettings(s, 0f);
    }

    public void PlayPlayerSe(SE se, float volumeAttenuation)
    {
        var s = soundTable?.GetPlayerSound(se);
        if (s != null && s.Enable) PlaySoundSettings(s, volumeAttenuation);
    }

    public void PlayEnemySe(SE se, string? name, float volumeAttenuation)
    {
        var s = soundTable?.GetEnemySound(se, name);
        if (s != null && s.Enable) PlaySoundSettings(s, volumeAttenuation);
    }

    /// <summary>Rate-limited by the settings object itself, so fighters sharing a sound set share its limit.</summary>
    internal bool PlaySoundSettings(SoundSettings s, float volumeAttenuation)
    {
        if (s.Interval > 0f)
        {
            if (soundNextPlayAllowTimes.TryGetValue(s, out float allowed) && playTime <= allowed) return false;
            soundNextPlayAllowTimes[s] = playTime + s.Interval;
        }
        string clip = s.ClipName;
        float volume = s.Volume + volumeAttenuation;
        float pitch = s.Pitch;
        SoundManager?.PlaySe(clip, volume, false, true, pitch, 0f, false);
        return true;
    }
}
