/*
 * Draws a clip, a volume, a pitch and a delay from SoundRandom, in that order, and hands them to
 * the sound manager as one sound effect.
 */
namespace Ortelo;

/// <summary>The random choice that both sound player components make.</summary>
internal static class SoundPlayerPick
{
    public static void Play(string[]? clipNames, float volumeMin, float volumeMax, float pitchMin, float pitchMax, float delayMin, float delayMax)
    {
        var manager = SoundManager.Instance;
        // Without this exit an empty array would fail below, as Range(0, 0) returns index 0.
        if (manager == null || clipNames == null || clipNames.Length == 0) return;
        string name = clipNames[SoundRandom.Range(0, clipNames.Length)];
        float volume = SoundRandom.Range(volumeMin, volumeMax);
        float pitch = SoundRandom.Range(pitchMin, pitchMax);
        float delay = SoundRandom.Range(delayMin, delayMax);
        manager.PlaySe(name, volume, false, true, pitch, delay, false);
    }
}
