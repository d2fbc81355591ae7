/*
 * Wraps one Raylib stream so that the backend can play clip after clip through it. Start fills the
 * stream from an offset, then Feed, called by the backend's Update, tops it up whenever Raylib has
 * used a half. The cursor, loop flag and chunk carry the state between pushes.
 */
using RL = Raylib_cs;

namespace Bumpfall.Engine;

public sealed partial class RaylibAudioBackend
{
    /// <summary>One Raylib stream in a clip's format, fed chunk by chunk from the main thread.</summary>
    sealed unsafe class Voice
    {
        readonly float[] chunk;
        AudioClip? clip;
        long cursor;
        bool loop;
        bool paused;

        public Voice(int frequency, int channels)
        {
            Frequency = frequency;
            Channels = channels;
            chunk = new float[ChunkFrames * channels];
            Stream = RL.Raylib.LoadAudioStream((uint)frequency, 32, (uint)channels);
        }

        public RL.AudioStream Stream { get; }

        public int Frequency { get; }

        public int Channels { get; }

        public AudioSource? Source { get; set; }

        /// <summary>Frames written since the last start.</summary>
        public long Queued { get; private set; }

        /// <summary>
        /// The stream's rate and channel count are fixed when it is opened, so a clip that differs
        /// in either needs another voice.
        /// </summary>
        public bool Matches(AudioClip c) => c.Frequency == Frequency && c.Channels == Channels;

        public void Start(AudioClip c, AudioSource source, float offset)
        {
            Halt();
            clip = c;
            loop = source.Loop;
            paused = false;
            // At 44,100 Hz an offset of 0.5 s gives frame 22,050. An offset past the end stops at
            // the clip's length, where a loop wraps to the start and a one-shot yields silence.
            cursor = Math.Clamp((long)(offset * c.Frequency), 0, c.SampleFrames);
            Queued = 0;
            Apply(source);
            // Both halves are filled before playing, so the sound starts at once.
            Push();
            Push();
            RL.Raylib.PlayAudioStream(Stream);
        }

        /// <summary>
        /// A changed loop flag affects only chunks not yet pushed. Muting sets the volume to zero
        /// and leaves the stream running, so the sound keeps its place.
        /// </summary>
        public void Apply(AudioSource source)
        {
            loop = source.Loop;
            RL.Raylib.SetAudioStreamVolume(Stream, source.Mute ? 0f : source.Volume);
            RL.Raylib.SetAudioStreamPitch(Stream, source.Pitch);
        }

        public void SetPaused(bool value)
        {
            paused = value;
            if (value) RL.Raylib.PauseAudioStream(Stream);
            else RL.Raylib.ResumeAudioStream(Stream);
        }

        public void Feed()
        {
            // While paused nothing is pushed, so the cursor stays put. A finished one-shot goes on
            // receiving silence until its AudioSource stops it.
            if (clip == null || paused) return;
            // At most both halves per frame.
            for (int i = 0; i < 2 && RL.Raylib.IsAudioStreamProcessed(Stream); i++) Push();
        }

        void Push()
        {
            AudioFeed.Fill(clip!, ref cursor, loop, chunk);
            fixed (float* p = chunk) RL.Raylib.UpdateAudioStream(Stream, p, ChunkFrames);
            Queued += ChunkFrames;
        }

        /// <summary>Stops the stream and forgets the clip; the stream stays open for reuse.</summary>
        public void Halt()
        {
            // Lifts the pause first, so that it does not carry over to the next clip played on
            // this stream.
            if (paused) RL.Raylib.ResumeAudioStream(Stream);
            paused = false;
            RL.Raylib.StopAudioStream(Stream);
            clip = null;
        }

        public void Dispose()
        {
            RL.Raylib.StopAudioStream(Stream);
            RL.Raylib.UnloadAudioStream(Stream);
            clip = null;
        }
    }
}
