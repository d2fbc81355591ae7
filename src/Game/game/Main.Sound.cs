public sealed partial class Main
{
    /// <summary>
    /// The table's master volume, or silence when the player turned sound off in the framework's
    /// settings.
    /// </summary>
    void ApplyMasterVolume()
    {
        if (soundTable == null || SoundManager == null) return;
        bool on = systemService == null || systemService.SoundEnabled;
        SoundManager.MasterVolume = on ? soundTable.MasterVolume : SoundManager.SilenceThresholdDb;
    }

    /// <summary>
    /// Starts the level music unless it already plays: one loop runs on across level loads instead
    /// of starting over with every retry.
    /// </summary>
    void PlayLevelMusic()
    {
        if (soundTable == null || SoundManager == null || string.IsNullOrEmpty(soundTable.Music)) return;
        if (systemService != null && !systemService.SoundEnabled) return;
        if (SoundManager.BgmPlaying && SoundManager.BgmName == soundTable.Music) return;
        SoundManager.PlayBgm(soundTable.Music, soundTable.MusicVolume, true, 0.5f, soundTable.MusicFadeInDuration, 0.5f, false);
        Log.Info("Music: " + soundTable.Music);
    }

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
        // The layer draws its own pitch, so the two parts never line up the same way twice.
        if (s.HasLayer) SoundManager?.PlaySe(s.LayerClipName, volume + s.LayerVolume, false, true, s.Pitch, 0f, false);
        return true;
    }
}
