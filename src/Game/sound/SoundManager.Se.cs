/*
 * Plays and controls sound effects on the fixed channel array that ManualStart creates. PlaySe
 * picks a channel, loads the clip through the clip manager and returns the channel's index, which
 * the pitch, volume and stop methods accept. An index names the channel and not the sound, so it
 * may later refer to another effect. Fades advance only in ManualUpdate.
 */
namespace Ortelo;

public sealed partial class SoundManager
{
    /// <summary>
    /// Plays an effect on a free channel, or steals the one-shot sound that ends first.
    /// Returns the channel index, or <see cref="NoChannel"/> when nothing was started.
    /// </summary>
    public int PlaySe(string name, float volume, bool loop, bool stopSame, float pitch, float delay, bool useNativeAudio)
    {
        // With silence at -80 dB, a master of -30, a group of -20 and a volume of -30 sum to -80,
        // so nothing plays.
        if (silenceDb >= masterVolume + seVolume + volume) return NoChannel;
        if (seChannels == null || clipManager == null) return NoChannel;
        name ??= "";

        int chosen = -1;
        int oldest = -1;
        var earliest = DateTime.MaxValue;
        for (int i = 0; i < seChannels.Length; i++)
        {
            var c = seChannels[i];
            if (c.Busy)
            {
                if (stopSame && c.ClipName == name)
                {
                    c.StopImmediately();
                    chosen = i;
                    // The first busy channel with the same name is reused, even when a free one
                    // was already found.
                    break;
                }
                // Looping sounds end at the maximum time, so they never become the oldest.
                if (c.EstimatedEndTime < earliest)
                {
                    earliest = c.EstimatedEndTime;
                    oldest = i;
                }
            }
            else if (chosen < 0)
            {
                chosen = i;
            }
        }
        if (chosen < 0) chosen = oldest;
        // Reached with no choice when every channel is looping or there are no channels.
        if (chosen < 0) return NoChannel;

        var clip = clipManager.Load(name, useNativeAudio);
        seChannels[chosen].RequestPlay(clip, volume, seVolume + masterVolume, loop, pitch, delay, 0f, false, silenceDb, false);
        return chosen;
    }

    /// <summary>
    /// NoChannel is negative and fails this test, so callers can pass on PlaySe's result unchecked.
    /// </summary>
    bool ValidSe(int channelIndex) => seChannels != null && channelIndex >= 0 && channelIndex < seChannels.Length;

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (ValidSe(channelIndex)) seChannels![channelIndex].SetPitch(pitch);
    }

    public void SetSeVolume(int channelIndex, float volume)
    {
        if (ValidSe(channelIndex)) seChannels![channelIndex].SetVolume(volume);
    }

    /// <summary>
    /// The fade rate comes from the requested volume, not from SetSeVolume. With silence at -80 dB,
    /// a sound requested at 0 dB and lowered to -40 ends halfway through a 1 s fade.
    /// </summary>
    public void StopSe(int channelIndex, float fadeDuration)
    {
        if (ValidSe(channelIndex)) seChannels![channelIndex].Stop(fadeDuration, silenceDb);
    }

    public void StopSe(string name, float fadeDuration)
    {
        if (seChannels == null) return;
        foreach (var c in seChannels)
        {
            if (c.ClipName == name) c.Stop(fadeDuration, silenceDb);
        }
    }

    public void StopAllLoopSe()
    {
        if (seChannels == null) return;
        foreach (var c in seChannels)
        {
            if (c.Looping) c.StopImmediately();
        }
    }

    public void StopAllSe()
    {
        if (seChannels == null) return;
        foreach (var c in seChannels) c.StopImmediately();
    }

    /// <summary>Stops everything: music at once or over half a second, effects at once.</summary>
    public void StopAll(bool immediately)
    {
        // A null name starts no music but still cancels a reservation and fades the current music.
        RequestBgm(null, 0f, false, immediately ? 0f : 0.5f, 0f, 0f, false);
        StopAllSe();
    }
}
