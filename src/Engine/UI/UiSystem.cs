using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// Screen-space UI drawn after the 3D pass: every active root canvas in ascending sort order,
/// each one's objects depth-first (children over their parent, later siblings over earlier ones).
/// Layout and hit tests work without a window; only <see cref="Draw"/> needs one.
/// </summary>
public static partial class UiSystem
{
    static readonly List<Canvas> canvases = new();
    static Canvas[] sorted = new Canvas[8];
    static int sortedCount;

    /// <summary>Window size in pixels that layout and hit tests use; <see cref="Draw"/> keeps it current (default 540 × 960).</summary>
    public static Vector2 ScreenSize { get; set; } = new(540, 960);

    internal static void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Root canvases by sort order; equal orders keep the order they were enabled in.</summary>
    static void SortCanvases()
    {
        if (sorted.Length < canvases.Count) sorted = new Canvas[canvases.Count * 2];
        sortedCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int j = sortedCount++;
            while (j > 0 && sorted[j - 1].SortOrder > c.SortOrder)
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = c;
        }
    }

    /// <summary>
    /// The topmost enabled raycast-target graphic under a window pixel position (bottom-left origin).
    /// </summary>
    public static bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        SortCanvases();
        for (int i = sortedCount - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            sorted[i] = null!;
            if (result.IsValid) continue;
            UiLayout.CanvasSpace(canvas, ScreenSize, out var m, out var rect);
            var hit = HitTree(canvas.SceneObject, m, rect, screenPosition, root: true);
            if (hit == null) continue;
            result = new RaycastResult
            {
                SceneObject = hit.SceneObject,
                ScreenPosition = screenPosition,
                SortingOrder = canvas.SortOrder,
            };
        }
        return result.IsValid;
    }

    static Graphic? HitTree(SceneObject o, in Matrix3x2 parentToPixels, in Rect parentRect, Vector2 point, bool root)
    {
        if (!o.ActiveSelf) return null;
        Matrix3x2 m;
        Rect rect;
        if (root)
        {
            m = parentToPixels;
            rect = parentRect;
        }
        else
        {
            UiLayout.Child(o, parentToPixels, parentRect, out m, out rect);
        }
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;

        var children = o.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i].SceneObject, m, rect, point, root: false);
            if (hit != null) return hit;
        }
        if (!Matrix3x2.Invert(m, out var inverse)) return null;
        Vector2 local = Vector2.Transform(point, inverse);
        var components = o.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(local, rect)) return g;
        }
        return null;
    }

    /// <summary>Forgets the canvases and restores the default screen size; for hosts and tests starting afresh.</summary>
    public static void Reset()
    {
        canvases.Clear();
        Array.Clear(sorted);
        sortedCount = 0;
        ScreenSize = new Vector2(540, 960);
    }
}
