namespace Bumpfall.Engine.Tests;

public sealed class OutlineAtlasTests
{
    // Two glyph cells side by side, as the atlas packs them: a one-pixel dot in the left cell, the
    // right one empty. Cells are 12 wide; the dot sits 3 pixels from the shared border.
    const int Width = 24, Height = 12;
    static readonly UiFont.GlyphBox[] cells = [new(0, 0, 12, 12), new(12, 0, 12, 12)];

    static byte[] Grown(int dotX, int dotY)
    {
        var alpha = new byte[Width * Height];
        alpha[dotY * Width + dotX] = 255;
        return UiFont.GrowGlyphs(alpha, Width, Height, cells, UiFont.RimTexels);
    }

    [Theory]
    // At the dot and up to half a pixel inside the radius (3.2): full; past it plus half a pixel: nothing.
    [InlineData(6, 6, 255)]
    [InlineData(8, 7, 255)]
    [InlineData(10, 6, 0)]
    [InlineData(9, 9, 0)]
    // Between, the edge fades: 2.83 and 3.16 pixels out.
    [InlineData(8, 8, 222)]
    [InlineData(9, 7, 137)]
    public void A_dot_grows_into_a_round_rim_with_a_soft_edge(int x, int y, int expected)
    {
        Assert.Equal(expected, Grown(6, 6)[y * Width + x]);
    }

    [Fact]
    public void A_rim_stays_inside_its_own_glyph_cell()
    {
        // A dot on the left cell's last column would reach three pixels into the right cell.
        var grown = Grown(11, 6);
        Assert.Equal(255, grown[6 * Width + 10]);
        for (int y = 0; y < Height; y++)
            for (int x = 12; x < Width; x++) Assert.Equal(0, grown[y * Width + x]);
    }
}
