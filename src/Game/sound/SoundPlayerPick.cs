namespace Ortelo;

/// <summary>The random choice that both sound player components make.</summary>
internal static class SoundPlayerPick
{
    public static void Play(string[]? clipNames, float volumeMin, float volumeMax, float pitchMin, float pitchMax, float delayMin, float delayMax)
    {
        var manager = SoundManager.Instance;
        if (manager == null || clipNames == null || clipNames.Length == 0) return;
        // Drawn in this order so that a seeded run picks the same sounds.
        string name = clipNames[GameRandom.Range(0, clipNames.Length)];
        float volume = GameRandom.Range(volumeMin, volumeMax);
        float pitch = GameRandom.Range(pitchMin, pitchMax);
        float delay = GameRandom.Range(delayMin, delayMax);
        manager.PlaySe(name, volume, false, true, pitch, delay, false);
    }
}
