namespace Bumpfall.Engine;

/// <summary>Decoded sound: mono or interleaved 16-bit PCM converted to floats in [−1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency, int channels)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples in [−1, 1].</summary>
    internal float[] Samples { get; }

    internal int Frequency { get; }

    internal int Channels { get; }

    internal int SampleFrames => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>The audio backend's handle for this clip, made on first play.</summary>
    internal object? BackendData { get; set; }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
