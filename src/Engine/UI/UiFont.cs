using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// The UI font: content/Fonts/DejaVuSans-Bold.ttf when it loads, else Raylib's built-in font, with
/// the CJK glyphs of content/Fonts/NotoSansCJK-Bold-Subset.otf added to the same atlas (the
/// characters beside it in .txt), so Japanese and Chinese texts draw instead of "?".
/// Loaded on first use inside the window.
/// </summary>
internal sealed unsafe class UiFont : IGlyphMetrics
{
    public const string FontFile = "Fonts/DejaVuSans-Bold.ttf";
    public const string CjkFontFile = "Fonts/NotoSansCJK-Bold-Subset.otf";
    public const string CjkCharactersFile = "Fonts/NotoSansCJK-Bold-Subset.txt";
    const int GlyphPadding = 4;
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
            var font = LoadWithCjk(path, codepoints) ?? RL.Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (RL.Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
                return new UiFont(font, builtIn: false);
            }
            Log.Warning($"{Resources.RelativeToRoot(path)}: the font could not be loaded; using the built-in font.");
        }
        return new UiFont(RL.Raylib.GetFontDefault(), builtIn: true);
    }

    /// <summary>The CJK characters the subset holds, from the list made with it; empty without one.</summary>
    public static int[] CjkCodepoints()
    {
        string? list = Resources.FindFile(CjkCharactersFile, warn: false);
        if (list == null || new FileInfo(list).Length > 64 * 1024) return [];
        var codepoints = new List<int>();
        string text = File.ReadAllText(list);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsSurrogatePair(text, i)) i++;
            if (cp > 0xFF && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF))) codepoints.Add(cp);
        }
        return codepoints.ToArray();
    }

    /// <summary>One atlas of the Latin font's glyphs and the CJK subset's; null when the subset is missing or bad.</summary>
    static RL.Font? LoadWithCjk(string latinPath, int[] latin)
    {
        string? cjkPath = Resources.FindFile(CjkFontFile, warn: false);
        int[] cjk = CjkCodepoints();
        if (cjkPath == null || cjk.Length == 0) return null;
        byte[] latinBytes = File.ReadAllBytes(latinPath);
        byte[] cjkBytes = File.ReadAllBytes(cjkPath);
        RL.GlyphInfo* a, b;
        fixed (byte* la = latinBytes)
        fixed (int* lc = latin)
            a = RL.Raylib.LoadFontData(la, latinBytes.Length, RasterSize, lc, latin.Length, RL.FontType.Default);
        fixed (byte* ca = cjkBytes)
        fixed (int* cc = cjk)
            b = RL.Raylib.LoadFontData(ca, cjkBytes.Length, RasterSize, cc, cjk.Length, RL.FontType.Default);
        if (a == null || b == null)
        {
            if (a != null) RL.Raylib.UnloadFontData(a, latin.Length);
            if (b != null) RL.Raylib.UnloadFontData(b, cjk.Length);
            Log.Warning($"{Resources.RelativeToRoot(cjkPath)}: the CJK glyphs could not be loaded; those texts draw as \"?\".");
            return null;
        }
        int count = latin.Length + cjk.Length;
        // Raylib frees a font's glyph array itself, so the joined one comes from its allocator.
        var glyphs = (RL.GlyphInfo*)RL.Raylib.MemAlloc((uint)(sizeof(RL.GlyphInfo) * count));
        for (int i = 0; i < latin.Length; i++) glyphs[i] = a[i];
        for (int i = 0; i < cjk.Length; i++) glyphs[latin.Length + i] = b[i];
        RL.Raylib.MemFree(a);
        RL.Raylib.MemFree(b);
        RL.Rectangle* recs;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, count, RasterSize, GlyphPadding, 0);
        var font = new RL.Font
        {
            BaseSize = RasterSize,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = RL.Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        RL.Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Whether the font has a glyph of its own for <paramref name="codepoint"/> (not the "?" stand-in).</summary>
    public bool HasGlyph(int codepoint)
    {
        int index = RL.Raylib.GetGlyphIndex(Font, codepoint);
        return index >= 0 && index < Font.GlyphCount && Font.Glyphs[index].Value == codepoint;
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
