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

    /// <summary>
    /// How far, in atlas pixels, the glyphs of the rim atlas are grown: the outline menus give their
    /// labels (a twentieth of the size). It stays inside the glyph padding, so no glyph reaches another.
    /// </summary>
    public const float RimTexels = 0.05f * RasterSize;

    readonly float[] advances = new float[256];
    readonly bool builtIn;
    Task<byte[]>? rimJob;
    int atlasWidth, atlasHeight;
    RL.Font? rim;

    public RL.Font Font { get; }

    UiFont(RL.Font font, bool builtIn)
    {
        Font = font;
        this.builtIn = builtIn;
        for (int cp = 0; cp < advances.Length; cp++) advances[cp] = BaseAdvance(cp);
        if (!builtIn) StartRim();
    }

    /// <summary>
    /// The font with every glyph grown by <see cref="RimTexels"/>, when that rim is the outline width
    /// asked for at this size and the atlas is ready (it is grown off the main thread); else null.
    /// One copy of it draws an outline that took eight offset copies of the glyph.
    /// </summary>
    public RL.Font? RimFor(float fontSize, float outlineWidth)
    {
        float rimWidth = RimTexels * fontSize / Font.BaseSize;
        if (MathF.Abs(outlineWidth - rimWidth) > MathF.Max(0.25f, outlineWidth * 0.1f)) return null;
        if (rim == null && rimJob is { IsCompleted: true } job)
        {
            rimJob = null;
            if (job.IsCompletedSuccessfully) rim = UploadRim(job.Result);
            else Log.Warning($"The outline atlas could not be made ({job.Exception?.GetBaseException().Message}); outlines draw as offset copies.");
        }
        return rim;
    }

    void StartRim()
    {
        var image = RL.Raylib.LoadImageFromTexture(Font.Texture);
        if (image.Data == null) return;
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedGrayAlpha);
        atlasWidth = image.Width;
        atlasHeight = image.Height;
        var alpha = new byte[atlasWidth * atlasHeight];
        var src = (byte*)image.Data;
        for (int i = 0; i < alpha.Length; i++) alpha[i] = src[i * 2 + 1];
        RL.Raylib.UnloadImage(image);
        var rects = new GlyphBox[Font.GlyphCount];
        for (int i = 0; i < rects.Length; i++)
        {
            var r = Font.Recs[i];
            rects[i] = new GlyphBox((int)r.X - Font.GlyphPadding, (int)r.Y - Font.GlyphPadding, (int)r.Width + 2 * Font.GlyphPadding, (int)r.Height + 2 * Font.GlyphPadding);
        }
        int width = atlasWidth, height = atlasHeight;
        rimJob = Task.Run(() => GrowGlyphs(alpha, width, height, rects, RimTexels));
    }

    RL.Font UploadRim(byte[] alpha)
    {
        var pixels = new byte[alpha.Length * 2];
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[i * 2] = 255;
            pixels[i * 2 + 1] = alpha[i];
        }
        RL.Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new RL.Image { Data = data, Width = atlasWidth, Height = atlasHeight, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayAlpha };
            texture = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        var font = Font;
        font.Texture = texture;
        return font;
    }

    /// <summary>A glyph's cell in the atlas, padding included: what a glyph quad samples.</summary>
    internal readonly record struct GlyphBox(int X, int Y, int Width, int Height);

    /// <summary>
    /// Coverage grown by a disc of <paramref name="radius"/> pixels with a one-pixel soft edge, each
    /// glyph within its own cell, so a rim never bleeds into the glyph beside it.
    /// </summary>
    internal static byte[] GrowGlyphs(byte[] alpha, int width, int height, GlyphBox[] cells, float radius)
    {
        int reach = (int)MathF.Floor(radius + 0.5f);
        var taps = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float w = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0f) taps.Add((dx, dy, w));
            }
        var grown = new byte[alpha.Length];
        Parallel.ForEach(cells, cell =>
        {
            int x0 = Math.Max(0, cell.X), y0 = Math.Max(0, cell.Y);
            int x1 = Math.Min(width, cell.X + cell.Width), y1 = Math.Min(height, cell.Y + cell.Height);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    float best = 0f;
                    foreach (var (dx, dy, w) in taps)
                    {
                        int sx = x + dx, sy = y + dy;
                        if (sx < x0 || sx >= x1 || sy < y0 || sy >= y1) continue;
                        best = MathF.Max(best, alpha[sy * width + sx] * w);
                    }
                    grown[y * width + x] = (byte)MathF.Round(best);
                }
        });
        return grown;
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
