using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>Where UI objects lie on the screen: each object's matrix from its own space to window pixels.</summary>
internal static class UiLayout
{
    /// <summary>
    /// The root canvas's space: canvas units scaled to pixels, rectangle from the origin to the
    /// window size in units.
    /// </summary>
    public static void CanvasSpace(Canvas canvas, Vector2 screen, out Matrix3x2 toPixels, out Rect rect)
    {
        float s = canvas.GetScaleFactor(screen.X, screen.Y);
        toPixels = Matrix3x2.CreateScale(s);
        rect = new Rect(Vector2.Zero, screen / s);
    }

    /// <summary>
    /// One child's space from its parent's. An object without a rect transform fills its parent.
    /// </summary>
    public static void Child(SceneObject child, in Matrix3x2 parentToPixels, in Rect parentRect, out Matrix3x2 toPixels, out Rect rect)
    {
        var rt = child.GetComponent<RectTransform>();
        if (rt == null)
        {
            toPixels = parentToPixels;
            rect = parentRect;
            return;
        }
        rt.Layout(parentRect, out var local, out rect);
        toPixels = local * parentToPixels;
    }

    /// <summary>Walks up to the root canvas and back down; false when the object is under no canvas.</summary>
    public static bool Resolve(SceneObject o, Vector2 screen, out Matrix3x2 toPixels, out Rect rect)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            CanvasSpace(canvas, screen, out toPixels, out rect);
            return true;
        }
        var parent = o.Parent;
        if (parent == null || !Resolve(parent, screen, out var pm, out var prect))
        {
            toPixels = Matrix3x2.Identity;
            rect = default;
            return false;
        }
        Child(o, pm, prect, out toPixels, out rect);
        return true;
    }
}
