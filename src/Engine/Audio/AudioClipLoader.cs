/*
 * Turns sound files into AudioClip objects once Register has tied each loader to its extension.
 * Both loaders return null, before reading the file, when the requested type cannot hold an
 * AudioClip, and throw when the bytes are bad.
 */
using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>Resource loaders for sound: ".wav" (our own decoder) and ".ogg" (decoded by Raylib).</summary>
internal static class AudioClipLoader
{
    internal static void Register()
    {
        Resources.RegisterLoader(".wav", LoadWav);
        Resources.RegisterLoader(".ogg", LoadOgg);
    }

    static object? LoadWav(string fullPath, string resourcePath, Type requested)
    {
        if (!requested.IsAssignableFrom(typeof(AudioClip))) return null;
        return WavDecoder.Decode(resourcePath, File.ReadAllBytes(fullPath));
    }

    static unsafe object? LoadOgg(string fullPath, string resourcePath, Type requested)
    {
        if (!requested.IsAssignableFrom(typeof(AudioClip))) return null;
        byte[] bytes = File.ReadAllBytes(fullPath);
        // The length test comes first so that a file under four bytes gets this error and not an
        // index error.
        if (bytes.Length < 4 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S')
            throw new InvalidDataException("not an Ogg file");
        var wave = RL.Raylib.LoadWaveFromMemory(".ogg", bytes);
        if (!RL.Raylib.IsWaveValid(wave)) throw new InvalidDataException("the Ogg Vorbis data could not be decoded");
        // The wave is native memory the garbage collector does not free, so it is unloaded even
        // when the channel check throws.
        try
        {
            if (wave.Channels is < 1 or > 2) throw new InvalidDataException($"{wave.Channels} channels; only mono and stereo are supported");
            float* raw = RL.Raylib.LoadWaveSamples(wave);
            // The wave's count is per channel: 1,000 in stereo makes 2,000 interleaved floats.
            var samples = new float[(long)wave.SampleCount * wave.Channels];
            new ReadOnlySpan<float>(raw, samples.Length).CopyTo(samples);
            RL.Raylib.UnloadWaveSamples(raw);
            return new AudioClip(resourcePath, samples, (int)wave.SampleRate, (int)wave.Channels);
        }
        finally
        {
            RL.Raylib.UnloadWave(wave);
        }
    }
}
