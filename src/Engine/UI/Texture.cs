using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// An image loaded from a .png resource. The pixels are decoded at load (no window needed); the GPU
/// copy is made the first time it is drawn.
/// </summary>
public sealed unsafe class Texture
{
    RL.Image image;
    RL.Texture2D gpu;
    bool uploaded;

    internal Texture(string name, RL.Image image)
    {
        Name = name;
        this.image = image;
        Width = image.Width;
        Height = image.Height;
    }

    internal string Name { get; }

    /// <summary>Size in pixels.</summary>
    internal int Width { get; }

    internal int Height { get; }

    /// <summary>Registers the ".png" loader with <see cref="Resources"/>.</summary>
    internal static void RegisterLoader() => Resources.RegisterLoader(".png", Load);

    static object? Load(string fullPath, string resourcePath, Type requested)
    {
        if (!requested.IsAssignableFrom(typeof(Texture))) return null;
        byte[] bytes = File.ReadAllBytes(fullPath);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P' || bytes[2] != (byte)'N' || bytes[3] != (byte)'G')
            throw new InvalidDataException("not a PNG image");
        var img = RL.Raylib.LoadImageFromMemory(".png", bytes);
        if (!RL.Raylib.IsImageValid(img)) throw new InvalidDataException("the PNG image could not be decoded (damaged or truncated)");
        return new Texture(resourcePath, img);
    }

    /// <summary>The GPU texture, uploaded on first use; needs the window's graphics context.</summary>
    internal RL.Texture2D Gpu
    {
        get
        {
            if (!uploaded)
            {
                uploaded = true;
                gpu = RL.Raylib.LoadTextureFromImage(image);
                RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
            }
            return gpu;
        }
    }

    public override string ToString() => $"Texture '{Name}' ({Width} x {Height})";
}
