/*
 * Loads textures through Resources from a temporary content folder, using PNG files built byte by
 * byte in the test. Png assembles the image and Chunk frames each section with its length and
 * checksum. The constructor redirects the static resource root and collects logged errors; Dispose
 * puts the root back for later tests.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bumpfall.Engine.Tests;

public sealed class TextureLoadingTests : EngineTest
{
    readonly string root;
    /// <summary>
    /// The field initializer runs before the constructor body, so this captures the root before it
    /// is replaced.
    /// </summary>
    readonly string oldRoot = Resources.Root;
    readonly List<string> errors = new();

    public TextureLoadingTests()
    {
        root = TempFolder;
        Resources.Root = root;
        Log.ToConsole = false;
        Log.MessageReceived += (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        Log.ToConsole = true;
        base.Dispose();
    }

    /// <summary>An RGBA PNG of the given size, all one colour.</summary>
    static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++) raw.Write([255, 128, 0, 255]);
        }
        var z = new MemoryStream();
        // The stream must be disposed before z is read, since that writes the last compressed
        // bytes and the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel, and below it colour type 6, which is RGBA. The three bytes left
        // at zero select the standard compression and filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data, which is
    /// why those two are joined in one buffer first.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32.Compute(body));
        s.Write(len);
    }

    [Fact]
    public void A_png_loads_with_its_size()
    {
        File.WriteAllBytes(Path.Combine(root, "icon.png"), Png(6, 3));
        var t = Resources.Load<Texture>("icon");
        Assert.NotNull(t);
        Assert.Equal((6, 3), (t.Width, t.Height));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("truncated", "could not be decoded")]
    [InlineData("not a png", "not a PNG image")]
    public void A_bad_png_is_a_miss_with_an_error_naming_the_file(string what, string reason)
    {
        // The signature and the IHDR chunk take 8 + 25 = 33 bytes, so cutting at 60 keeps a valid
        // header and loses the end of the image. The other case fails at the signature already.
        byte[] file = what == "truncated" ? Png(40, 40)[..60] : "GIF89a..."u8.ToArray();
        File.WriteAllBytes(Path.Combine(root, "bad.png"), file);
        Assert.Null(Resources.Load<Texture>("bad"));
        var e = Assert.Single(errors);
        Assert.Contains("content/bad.png", e);
        Assert.Contains(reason, e);
    }
}
