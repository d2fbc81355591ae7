using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// Layout of a UI object inside its parent's rectangle: anchors (fractions of the parent), pivot
/// (fraction of its own size), size beyond the anchors, and the pivot's offset from the anchor
/// point, all in canvas units, y up. Scale (x, y) and the rotation about z are the object's own
/// <see cref="Transform"/> local scale and rotation, so code that scales or spins a UI object moves
/// its Transform as it would a 3D one; the Transform's position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] Vector2 anchoredPosition;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (default centre).</summary>
    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (default centre).</summary>
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point the object scales and turns about, as a fraction of its size (default centre).</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Size minus the anchors' span, canvas units (default 100 × 100).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Pivot position relative to the anchor point, canvas units (default 0).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Scale on x and y: the Transform's local scale.</summary>
    internal Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Counter-clockwise rotation about z in degrees, read from the Transform's local rotation.</summary>
    public float RotationZ
    {
        get => ZAngle(Transform.LocalRotation) * EngineMath.Rad2Deg;
        set => Transform.LocalRotation = EngineMath.AngleAxis(value, Vector3.UnitZ);
    }

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in the object's own space (origin at the pivot), canvas units, for the current screen.</summary>
    public Rect Rect => UiLayout.Resolve(SceneObject, UiSystem.ScreenSize, out _, out var r) ? r : default;

    /// <summary>Whether the object is under a canvas, so it has a place on the screen.</summary>
    internal bool IsUnderCanvas => UiLayout.Resolve(SceneObject, UiSystem.ScreenSize, out _, out _);

    /// <summary>The pivot in window pixels (bottom-left origin); setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 ScreenPosition
    {
        get => UiLayout.Resolve(SceneObject, UiSystem.ScreenSize, out var m, out _) ? Vector2.Transform(Vector2.Zero, m) : Vector2.Zero;
        set
        {
            var parent = SceneObject.Parent;
            if (parent == null || !UiLayout.Resolve(parent, UiSystem.ScreenSize, out var pm, out var prect)) return;
            if (!Matrix3x2.Invert(pm, out var inv)) return;
            Vector2 local = Vector2.Transform(value, inv);
            anchoredPosition = local - Vector2.Lerp(prect.PointAt(anchorMin), prect.PointAt(anchorMax), pivot);
        }
    }

    /// <summary>Writes the four corners in window pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        if (!UiLayout.Resolve(SceneObject, UiSystem.ScreenSize, out var m, out var r))
        {
            corners[..4].Clear();
            return;
        }
        corners[0] = Vector2.Transform(r.Min, m);
        corners[1] = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), m);
        corners[2] = Vector2.Transform(r.Max, m);
        corners[3] = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), m);
    }

    /// <summary>Whether a window pixel position (bottom-left origin) lies inside the rectangle.</summary>
    internal bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!UiLayout.Resolve(SceneObject, UiSystem.ScreenSize, out var m, out var r)) return false;
        return Matrix3x2.Invert(m, out var inv) && r.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>Places this rectangle inside <paramref name="parentRect"/> (the parent's own space).</summary>
    internal void Layout(in Rect parentRect, out Matrix3x2 local, out Rect rect)
    {
        Vector2 aMin = parentRect.PointAt(anchorMin);
        Vector2 aMax = parentRect.PointAt(anchorMax);
        Vector2 size = aMax - aMin + sizeDelta;
        Vector2 pivotPosition = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        rect = new Rect(-pivot * size, (Vector2.One - pivot) * size);
        var t = Transform;
        Vector3 s = t.LocalScale;
        local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(ZAngle(t.LocalRotation)) * Matrix3x2.CreateTranslation(pivotPosition);
    }

    /// <summary>Angle in radians of the rotated x axis in the xy plane.</summary>
    static float ZAngle(Quaternion q)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }
}
