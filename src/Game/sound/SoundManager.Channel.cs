namespace Ortelo;

public sealed partial class SoundManager
{
    /// <summary>One audio source and the clip, delay and fade it is playing.</summary>
    public sealed class Channel
    {
        readonly AudioSource source;
        bool playRequested;
        bool actuallyStarted;
        bool seenPlaying;
        float delay;
        float fadeSpeed;
        float fadedVolume;
        bool paused;
        float lastTime;

        public Channel(AudioSource source) => this.source = source;

        /// <summary>The source was told to play and the sound has not ended or been stopped.</summary>
        public bool Playing { get; private set; }

        /// <summary>The clip requested here (the channel holds one reference), or none.</summary>
        public Clip? Clip { get; private set; }

        /// <summary>Kept for callers that read it; no operation sets it.</summary>
        public Exception? Exception { get; private set; }

        /// <summary>Requested volume in dB, at most 0.</summary>
        public float BaseVolume { get; private set; }

        /// <summary>Last applied total volume in dB.</summary>
        public float Volume { get; private set; }

        /// <summary>Local time at which a one-shot sound should end; the maximum time for a loop.</summary>
        public DateTime EstimatedEndTime { get; private set; }

        public bool Busy => playRequested || Playing;

        public string? ClipName => Clip?.Name;

        public bool Looping => source.Loop;

        public float Time => source.Time;

        public AudioSource Source => source;

        /// <summary>The channel's own level in dB before the master and group volumes.</summary>
        public float FadedVolume => fadedVolume;

        public bool Paused => paused;

        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay,
            float fadeDuration, bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception != null) return;
            StopImmediately();
            BaseVolume = Volume = MathF.Min(baseVolume, 0f);
            source.Loop = loop;
            source.Pitch = pitch;
            Clip = clip;
            clip.Refer();
            playRequested = true;
            if (fadeDuration <= 0f)
            {
                fadeSpeed = 0f;
                fadedVolume = baseVolume;
            }
            else
            {
                fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }
            source.Volume = FromDecibel(fadedVolume + volumeModifier);
            this.delay = delay;
            paused = startWithPaused;
            ManualUpdate(0f, volumeModifier, silenceDb);
            EstimatedEndTime = loop ? DateTime.MaxValue : SoundManager.Clock().AddSeconds(clip.Length);
        }

        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (paused) return;
            if (playRequested) TryStart(deltaTime);
            if (!Playing) return;
            if (fadeSpeed != 0f)
            {
                fadedVolume = NextFadedVolume(deltaTime, silenceDb);
                if (fadeSpeed < 0f && fadedVolume <= silenceDb) StopImmediately();
            }
            UpdateVolume(volumeModifier);
        }

        float NextFadedVolume(float deltaTime, float silenceDb)
        {
            // A zero-length fade-out means "stop at the next update", even in a frame of no time.
            if (float.IsNegativeInfinity(fadeSpeed)) return silenceDb;
            float next = fadedVolume + fadeSpeed * deltaTime;
            if (fadeSpeed > 0f && next >= BaseVolume)
            {
                // The fade-in ends at the requested volume rather than rising on to full scale.
                next = MathF.Max(fadedVolume, BaseVolume);
                fadeSpeed = 0f;
            }
            return Math.Clamp(next, silenceDb, 0f);
        }

        void TryStart(float deltaTime)
        {
            float previous = delay;
            delay = previous - deltaTime;
            if (previous > 0f || Clip == null || Clip.Loading) return;
            playRequested = false;
            if (Clip.AudioClip == null) return; // failed to load: the channel is free again
            source.Clip = Clip.AudioClip;
            source.Play();
            Playing = true;
        }

        void UpdateVolume(float volumeModifier)
        {
            if (!Playing) return;
            if (source.IsPlaying)
            {
                seenPlaying = true;
                lastTime = source.Time;
                float total = fadedVolume + volumeModifier;
                if (Volume != total)
                {
                    Volume = total;
                    source.Volume = FromDecibel(Volume);
                }
                if (!actuallyStarted && source.Time != 0f) actuallyStarted = true;
            }
            else if (actuallyStarted || seenPlaying)
            {
                // Our sources play from the moment they are told to, so a source seen playing and now
                // silent has ended, even when it ended before its position was ever seen above 0.
                if (source.Loop)
                {
                    source.Play();
                    source.Time = lastTime;
                }
                else
                {
                    StopImmediately();
                }
            }
        }

        public void Stop(float fadeDuration, float silenceDb)
        {
            fadeSpeed = StopFadeSpeed(BaseVolume, fadeDuration, silenceDb);
        }

        static float StopFadeSpeed(float baseVolume, float fadeDuration, float silenceDb)
        {
            float speed = fadeDuration > 0f ? (silenceDb - baseVolume) / fadeDuration : float.NegativeInfinity;
            // A sound already at silence still has to go down, or it would never stop.
            return speed < 0f ? speed : float.NegativeInfinity;
        }

        public void StopImmediately()
        {
            source.Stop();
            if (Clip != null)
            {
                Clip.Release();
                Clip = null;
            }
            playRequested = false;
            actuallyStarted = false;
            seenPlaying = false;
            Playing = false;
        }

        public void EndPause() => paused = false;

        public void SetPitch(float pitch) => source.Pitch = pitch;

        public void SetVolume(float volume) => fadedVolume = volume;

        public void Dispose()
        {
            if (Clip != null)
            {
                Clip.Release();
                Clip = null;
            }
            if (source.IsAlive) Scene.Destroy(source.SceneObject);
        }
    }
}
