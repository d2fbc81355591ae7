using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>A coloured rectangle, or a texture stretched over the rectangle and tinted by the colour.</summary>
public sealed class Image : Graphic
{
    [SerializeField] Texture? sprite;

    /// <summary>The picture; null draws a plain rectangle of the colour.</summary>
    public Texture? Sprite { get => sprite; set => sprite = value; }

    internal override void Draw(in Rect rect, Color color)
    {
        var dest = new RL.Rectangle(rect.Min.X, rect.Min.Y, rect.Width, rect.Height);
        var c = UiDraw.ToRaylib(color);
        if (sprite == null)
        {
            RL.Raylib.DrawRectangleRec(dest, c);
            return;
        }
        var tex = sprite.Gpu;
        if (tex.Id == 0) return;
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), dest, System.Numerics.Vector2.Zero, 0f, c);
    }
}
