namespace Bumpfall.Engine;

/// <summary>Horizontal glyph sizes of a font, for wrapping and aligning text.</summary>
internal interface IGlyphMetrics
{
    /// <summary>Advance of one character at <paramref name="fontSize"/>, canvas units.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Extra space between characters at <paramref name="fontSize"/>.</summary>
    float Spacing(float fontSize);
}
