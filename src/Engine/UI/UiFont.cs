using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// The UI font: content/Fonts/DejaVuSans-Bold.ttf when it loads, else Raylib's built-in font.
/// Loaded on first use inside the window.
/// </summary>
internal sealed unsafe class UiFont : IGlyphMetrics
{
    public const string FontFile = "Fonts/DejaVuSans-Bold.ttf";
    const int RasterSize = 64;

    static UiFont? current;

    /// <summary>Characters beyond Latin-1 that the game's texts use: dashes, quotes, ellipsis, bullet, times.</summary>
    public static readonly int[] Punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x00D7];

    readonly float[] advances = new float[256];
    readonly bool builtIn;

    public RL.Font Font { get; }

    UiFont(RL.Font font, bool builtIn)
    {
        Font = font;
        this.builtIn = builtIn;
        for (int cp = 0; cp < advances.Length; cp++) advances[cp] = BaseAdvance(cp);
    }

    public static UiFont Current => current ??= Load();

    static UiFont Load()
    {
        string? path = Resources.ResolveInsideRoot(FontFile, warn: false);
        if (path != null && File.Exists(path))
        {
            var codepoints = new int[224 + Punctuation.Length];
            for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
            Punctuation.CopyTo(codepoints, 224);
            var font = RL.Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (RL.Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
                return new UiFont(font, builtIn: false);
            }
            Log.Warning($"{Resources.RelativeToRoot(path)}: the font could not be loaded; using the built-in font.");
        }
        return new UiFont(RL.Raylib.GetFontDefault(), builtIn: true);
    }

    float BaseAdvance(int codepoint)
    {
        int index = RL.Raylib.GetGlyphIndex(Font, codepoint);
        if (index < 0 || index >= Font.GlyphCount) return 0f;
        var glyph = Font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width + glyph.OffsetX;
    }

    public float Advance(int codepoint, float fontSize)
    {
        float a = (uint)codepoint < (uint)advances.Length ? advances[codepoint] : BaseAdvance(codepoint);
        return a * fontSize / Font.BaseSize;
    }

    // Raylib's own text drawing spaces the built-in bitmap font by one tenth of the size.
    public float Spacing(float fontSize) => builtIn ? fontSize / 10f : 0f;
}
