using System.Numerics;
using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>A string drawn in its rectangle with an alignment, wrapped at word boundaries to the rectangle's width.</summary>
public sealed class Text : Graphic
{
    [SerializeField] string text = "";
    [SerializeField] float fontSize = 32f;
    [SerializeField] TextAnchor alignment = TextAnchor.MiddleCenter;
    [SerializeField] bool wrap = true;
    [SerializeField] float lineSpacing = 1f;
    [SerializeField] float outlineWidth;
    [SerializeField] Color outlineColor = new(0.08f, 0.07f, 0.2f, 1f);
    [SerializeField] Vector2 shadowOffset;

    int[] codepoints = Array.Empty<int>();
    string? glyphsChecked;
    string? encoded;
    readonly List<TextLine> lines = new();
    float laidSize = -1f;
    float laidWidth = -1f;
    IGlyphMetrics? laidMetrics;

    /// <summary>The string; "\n" starts a new line.</summary>
    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Glyph height in canvas units (default 32).</summary>
    public float FontSize { get => fontSize; set => fontSize = MathF.Max(0f, value); }

    /// <summary>Default <see cref="TextAnchor.MiddleCenter"/>.</summary>
    internal TextAnchor Alignment { get => alignment; set => alignment = value; }

    /// <summary>Whether lines wrap at the rectangle's width (default true).</summary>
    internal bool Wrap { get => wrap; set => wrap = value; }

    /// <summary>Line height as a multiple of the font size (default 1).</summary>
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    /// <summary>Width of the dark rim drawn round every glyph, in canvas units (default 0: none).</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = MathF.Max(0f, value); }

    /// <summary>Colour of the outline and of the drop shadow; its alpha is scaled by the text's.</summary>
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>Where the drop shadow sits, right and down in canvas units (default none).</summary>
    public Vector2 ShadowOffset { get => shadowOffset; set => shadowOffset = value; }

    /// <summary>Lines for the given rectangle width; recomputed only when the text, size or width changed.</summary>
    internal List<TextLine> Layout(float width, IGlyphMetrics metrics)
    {
        if (!ReferenceEquals(encoded, text))
        {
            encoded = text;
            codepoints = new int[text.Length];
            for (int i = 0; i < text.Length; i++) codepoints[i] = text[i];
            laidSize = -1f;
        }
        if (laidSize != fontSize || laidWidth != width || laidMetrics != metrics)
        {
            TextLayout.Wrap(codepoints, fontSize, width, wrap, metrics, lines);
            laidSize = fontSize;
            laidWidth = width;
            laidMetrics = metrics;
        }
        return lines;
    }

    /// <summary>Where each line starts, in the rectangle flipped to y down (top edge at rect.Min.Y).</summary>
    internal Vector2 LineOrigin(in Rect rect, int lineIndex, int lineCount, float lineWidth)
    {
        float lineHeight = fontSize * lineSpacing;
        float block = lineHeight * (lineCount - 1) + fontSize;
        int row = (int)alignment / 3;
        int column = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.Min.Y,
            1 => rect.Min.Y + (rect.Height - block) * 0.5f,
            _ => rect.Max.Y - block,
        };
        float x = column switch
        {
            0 => rect.Min.X,
            1 => rect.Min.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.Max.X - lineWidth,
        };
        return new Vector2(x, top + lineIndex * lineHeight);
    }

    /// <summary>Warns once per text about characters the font lacks: they draw as "?".</summary>
    void CheckGlyphs(UiFont font)
    {
        glyphsChecked = text;
        string? missing = null;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp < 0x100 || char.IsWhiteSpace((char)cp) || font.HasGlyph(cp)) continue;
            string ch = char.ConvertFromUtf32(char.IsSurrogate((char)cp) ? 0xFFFD : cp);
            if (missing == null || !missing.Contains(ch, StringComparison.Ordinal)) missing += ch;
        }
        if (missing != null) Log.Warning($"Text on '{SceneObject.Name}': the font has no glyph for '{missing}'; drawn as \"?\".");
    }

    internal override unsafe void Draw(in Rect rect, Color color)
    {
        if (text.Length == 0 || fontSize <= 0f) return;
        var font = UiFont.Current;
        var lineList = Layout(rect.Width, font);
        if (!ReferenceEquals(glyphsChecked, text)) CheckGlyphs(font);
        var c = UiDraw.ToRaylib(color);
        float spacing = font.Spacing(fontSize);
        bool shadow = shadowOffset != Vector2.Zero;
        bool outline = outlineWidth > 0f;
        var rim = outlineColor;
        rim.A *= color.A;
        var r = UiDraw.ToRaylib(rim);
        float w = outlineWidth;
        fixed (int* cps = codepoints)
        {
            for (int i = 0; i < lineList.Count; i++)
            {
                var line = lineList[i];
                if (line.Length == 0) continue;
                Vector2 at = LineOrigin(rect, i, lineList.Count, line.Width);
                int* start = cps + line.Start;
                if (shadow) RL.Raylib.DrawTextCodepoints(font.Font, start, line.Length, at + shadowOffset, fontSize, spacing, r);
                if (outline && font.RimFor(fontSize, w) is { } rimFont)
                {
                    RL.Raylib.DrawTextCodepoints(rimFont, start, line.Length, at, fontSize, spacing, r);
                }
                else if (outline)
                {
                    // Eight copies round the glyph make a rim that reads over any colour behind.
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * w;
                        RL.Raylib.DrawTextCodepoints(font.Font, start, line.Length, at + o, fontSize, spacing, r);
                    }
                }
                RL.Raylib.DrawTextCodepoints(font.Font, start, line.Length, at, fontSize, spacing, c);
            }
        }
    }
}
