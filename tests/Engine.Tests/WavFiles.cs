/*
 * Writes the chunks of a WAV file in order, with an optional odd-sized chunk before the format and
 * an optional long header, so loader tests can make good and broken files without fixtures on
 * disk. Pcm16 prepares sample bytes that Make takes as its data.
 */
using System.Buffers.Binary;

namespace Bumpfall.Engine.Tests;

/// <summary>Builds small WAV files in memory.</summary>
internal static class WavFiles
{
    /// <summary>A RIFF/WAVE file; <paramref name="extensible"/> writes the long format header.</summary>
    public static byte[] Make(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, which is filled in at the end, once the total length is
        // known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // Length of the extension that follows: 2 + 4 + 2 + 14 = 22 bytes.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 1 ? 4 : 3);
            // The header's format field holds 0xFFFE here, so the real format code stands at the
            // start of the sub-format field.
            w.Write(format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }
}
