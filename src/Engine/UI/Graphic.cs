using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>Something drawn in a UI rectangle; its enabled flag is its visibility.</summary>
public abstract class Graphic : Component
{
    [SerializeField] Color color = Color.White;
    [SerializeField] bool raycastTarget = true;

    /// <summary>Colour and opacity (default opaque white).</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Whether pointers hit this graphic (default true).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Multiplies <see cref="Color"/> when drawn; buttons set it for their pressed and disabled looks.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Whether a point of the object's own space (origin at the pivot) hits this graphic.</summary>
    public virtual bool HitTest(Vector2 localPoint, in Rect rect) => rect.Contains(localPoint);

    /// <summary>
    /// Draws into <paramref name="rect"/> of the object's space flipped to y down, with the
    /// object's matrix already applied; <paramref name="color"/> includes tint and group alpha.
    /// </summary>
    internal abstract void Draw(in Rect rect, Color color);
}
