/*
 * Turns the bytes of a WAV file into an AudioClip. Decode walks the chunks that follow the 12-byte
 * header, keeps the fields of the format chunk and skips chunks it has no use for. At the first
 * data chunk it passes those fields and the sound bytes to Build, which checks that the fields
 * agree and converts each sample to a float. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Bumpfall.Engine;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo
/// (plain or extensible format headers). Anything else, or a file cut short, is an
/// <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
internal static class WavDecoder
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    internal static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ushort format = 0;
        bool haveFormat = false;
        int pos = 12;
        // Here pos is at the start of a chunk header: a four-byte tag, then a four-byte size.
        // Fewer than eight bytes left over end the walk.
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException("truncated format chunk");
                var f = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (size < 40 || body + 26 > file.Length) throw new InvalidDataException("truncated extensible format chunk");
                    // The sub-format GUID starts 24 bytes into the chunk, after the 16 basic bytes
                    // and 8 bytes of extension fields, hence the check for 26 bytes above. From
                    // here on the file is treated as plain PCM or float.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
                }
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                long available = file.Length - body;
                // Once this passes, the size is no larger than the file's length, so the cast to
                // int below loses nothing.
                if (size > available) throw new InvalidDataException($"truncated: the data chunk declares {size} bytes but only {available} follow");
                return Build(name, file.Slice(body, (int)size), format, channels, rate, bits, blockAlign);
            }
            // Chunks are padded to an even length: a body at 20 with size 25 puts the next header
            // at 46. The sum is a long because a declared size near 4 GB would overflow an int.
            long next = (long)body + size + (size & 1);
            if (next > file.Length) throw new InvalidDataException($"truncated chunk '{TagText(file, pos)}'");
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    static AudioClip Build(string name, ReadOnlySpan<byte> data, ushort format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels; only mono and stereo are supported");
        if (rate <= 0) throw new InvalidDataException($"bad sample rate {rate}");
        bool isFloat = format == FormatFloat;
        if (format != FormatPcm && !isFloat) throw new InvalidDataException($"unsupported encoding {format} (only PCM and float)");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"unsupported sample size {bits} bits");
        int bytes = bits / 8;
        // Besides catching contradictory headers, this rules out a zero block size before the
        // division below. 16-bit stereo must give 4, 24-bit stereo 6.
        if (blockAlign != bytes * channels) throw new InvalidDataException($"block size {blockAlign} does not match {channels} × {bits} bits");

        // Bytes that do not fill a whole frame are dropped: 10 bytes in blocks of 4 give 2 frames.
        int frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 becomes −1 and 128 becomes 0; the wider
            // integers are signed. For 24 bits the top byte is cast to sbyte to carry the sign, so
            // FF FF FF reads as −1, not 16,777,215. Float data can exceed the range and is
            // clamped.
            samples[i] = (bits, isFloat) switch
            {
                (8, _) => (s[0] - 128) / 128f,
                (16, _) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, _) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f),
            };
        }
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>
    /// Compares exactly, including case and the trailing space in "fmt ", and returns false when
    /// fewer than four bytes remain.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> file, int at, string tag)
    {
        if (at + 4 > file.Length) return false;
        for (int i = 0; i < 4; i++)
        {
            if (file[at + i] != tag[i]) return false;
        }
        return true;
    }

    /// <summary>
    /// Makes a tag fit for an error message: bytes outside printable ASCII become '?'.
    /// </summary>
    static string TagText(ReadOnlySpan<byte> file, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = at + i < file.Length && file[at + i] is >= 32 and < 127 ? (char)file[at + i] : '?';
        return new string(c);
    }
}
