namespace Ortelo;

public sealed partial class SoundManager
{
    /// <summary>
    /// Starts music on the other music channel. The new music starts after
    /// fadeOutDuration − overlapDuration seconds: an overlap equal to the fade-out cross-fades.
    /// </summary>
    public void PlayBgm(string name, float volume, bool loop, float fadeOutDuration, float fadeInDuration, float overlapDuration, bool ignoreSame)
    {
        if (silenceDb >= masterVolume + bgmVolume + volume) return;
        RequestBgm(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Queues music, paused, to start when the current music has ended.</summary>
    public void ReserveBgm(string name, float volume, bool loop, float fadeInDuration, bool ignoreSame)
    {
        if (silenceDb >= masterVolume + bgmVolume + volume) return;
        RequestBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);
    }

    public void StopBgm(float fadeDuration) => RequestBgm(null, 0f, false, fadeDuration, 0f, 0f, false);

    void RequestBgm(string? clipName, float volume, bool loop, float fadeOutDuration, float fadeInDuration, float overlapDuration, bool ignoreSame)
    {
        if (bgmChannels == null || clipManager == null) return;
        if (ignoreSame && clipName == BgmName) return;
        if (bgmReserved) CancelReservation();

        if (float.IsNegativeInfinity(overlapDuration))
        {
            // The current music plays to its end.
            bgmReserved = true;
            overlapDuration = 0f;
            fadeOutDuration = 0f;
        }
        else
        {
            bgmReserved = false;
            var current = bgmChannels[1 - nextBgmChannelIndex];
            if (current.Busy)
            {
                current.Stop(fadeOutDuration, silenceDb);
            }
            else
            {
                if (overlapDuration > 0f) overlapDuration = 0f;
                fadeOutDuration = 0f;
            }
        }

        if (!string.IsNullOrEmpty(clipName))
        {
            var clip = clipManager.Load(clipName, false);
            bgmChannels[nextBgmChannelIndex].RequestPlay(clip, volume, bgmVolume + masterVolume, loop, 1f,
                fadeOutDuration - overlapDuration, fadeInDuration, bgmReserved, silenceDb, false);
        }
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }

    /// <summary>
    /// Drops music that waits, paused, for the previous music, and makes that previous music the
    /// current one again. Without this a stop would reach only the held music, which never
    /// updates, and leave the music before it playing for good.
    /// </summary>
    void CancelReservation()
    {
        bgmChannels![1 - nextBgmChannelIndex].StopImmediately();
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
        bgmReserved = false;
    }
}
