namespace Bumpfall.Engine;

/// <summary>Copies a clip's samples into a stream chunk from a frame cursor, wrapping for loops and padding with silence after a one-shot ends.</summary>
internal static class AudioFeed
{
    /// <summary>Fills <paramref name="destination"/> (interleaved, clip channels) and advances <paramref name="cursor"/> (frames).</summary>
    public static void Fill(AudioClip clip, ref long cursor, bool loop, Span<float> destination)
    {
        int channels = clip.Channels;
        long clipFrames = clip.SampleFrames;
        var samples = clip.Samples;
        int frames = destination.Length / channels;
        int written = 0;
        while (written < frames)
        {
            if (cursor >= clipFrames)
            {
                if (!loop || clipFrames == 0) break;
                cursor %= clipFrames;
            }
            int run = (int)Math.Min(frames - written, clipFrames - cursor);
            samples.AsSpan((int)(cursor * channels), run * channels).CopyTo(destination.Slice(written * channels));
            written += run;
            cursor += run;
        }
        destination.Slice(written * channels).Clear();
    }
}
