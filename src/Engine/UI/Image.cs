using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>A coloured rectangle, or a texture stretched over the rectangle and tinted by the colour.</summary>
public sealed class Image : Graphic
{
    [SerializeField] Texture? sprite;
    [SerializeField] float cornerRadius;

    /// <summary>The picture; null draws a plain rectangle of the colour.</summary>
    public Texture? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Radius of the rounded corners of a plain rectangle, canvas units (default 0, square); capped at half the shorter side.</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = MathF.Max(0f, value); }

    internal override void Draw(in Rect rect, Color color)
    {
        var dest = new RL.Rectangle(rect.Min.X, rect.Min.Y, rect.Width, rect.Height);
        var c = UiDraw.ToRaylib(color);
        if (sprite == null)
        {
            float shorter = MathF.Min(rect.Width, rect.Height);
            if (cornerRadius > 0f && shorter > 0f)
                RL.Raylib.DrawRectangleRounded(dest, MathF.Min(1f, 2f * cornerRadius / shorter), 8, c);
            else
                RL.Raylib.DrawRectangleRec(dest, c);
            return;
        }
        var tex = sprite.Gpu;
        if (tex.Id == 0) return;
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), dest, System.Numerics.Vector2.Zero, 0f, c);
    }
}
