using System.Numerics;
using RL = Raylib_cs;

namespace Bumpfall.Engine;

public static partial class UiSystem
{
    /// <summary>
    /// Draws every active root canvas into the current target of the given pixel size. Call inside
    /// the window's drawing, after the 3D pass.
    /// </summary>
    internal static void Draw(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        ScreenSize = new Vector2(width, height);
        SortCanvases();
        for (int i = 0; i < sortedCount; i++)
        {
            var canvas = sorted[i];
            sorted[i] = null!;
            UiLayout.CanvasSpace(canvas, ScreenSize, out var m, out var rect);
            DrawTree(canvas.SceneObject, m, rect, 1f, height, root: true);
        }
        RL.Rlgl.DrawRenderBatchActive();
    }

    static void DrawTree(SceneObject o, in Matrix3x2 parentToPixels, in Rect parentRect, float alpha, int height, bool root)
    {
        if (!o.ActiveSelf) return;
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
        if (group != null && group.Enabled) alpha *= group.Alpha;
        if (alpha <= 0f) return;

        DrawGraphics(o, m, rect, alpha, height);

        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].SceneObject, m, rect, alpha, height, root: false);
    }

    static void DrawGraphics(SceneObject o, in Matrix3x2 m, in Rect rect, float alpha, int height)
    {
        var components = o.Components;
        bool any = false;
        for (int i = 0; i < components.Count && !any; i++) any = components[i] is Graphic g && g.IsActiveAndEnabled;
        if (!any) return;
        // A flat (zero-scale) object shows nothing; skipping it also keeps the matrix invertible.
        if (MathF.Abs(m.GetDeterminant()) < 1e-8f) return;

        // Object space flipped to y down, then pixels, then Raylib's top-left window space. The two
        // flips cancel, so triangles keep their winding and escape back-face culling.
        var flipLocal = Matrix3x2.CreateScale(1f, -1f);
        var toWindow = new Matrix3x2(1f, 0f, 0f, -1f, 0f, height);
        Matrix3x2 full = flipLocal * m * toWindow;
        var flippedRect = new Rect(new Vector2(rect.Min.X, -rect.Max.Y), new Vector2(rect.Max.X, -rect.Min.Y));

        RL.Rlgl.PushMatrix();
        // System.Numerics keeps row vectors in row-major order, which is rlgl's column-major array.
        var full4 = new Matrix4x4(full);
        unsafe { RL.Rlgl.MultMatrixf(&full4.M11); }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            Color c = g.Color * g.Tint;
            c.A *= alpha;
            if (c.A <= 0f) continue;
            try
            {
                g.Draw(flippedRect, c);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        RL.Rlgl.PopMatrix();
    }
}
