using System.Numerics;
using Raylib_cs;

namespace Bumpfall.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    // Past this height above the ground the blob is gone.
    const float ContactFadeHeight = 0.9f;

    const int GlSrcColor = 0x0300;

    static readonly Vector2[] blobCircle = UnitCircle(16);

    /// <summary>
    /// The contact shadows as discs lying on the ground, multiplying what is drawn there: a few pixels
    /// each, where a per-pixel darkening would cost every pixel of the arena a loop over the fighters.
    /// </summary>
    void DrawContactShadows()
    {
        var list = RenderRegistry.contactShadows;
        bool any = false;
        for (int i = 0; i < list.Count && !any; i++) any = list[i].IsActiveAndEnabled && list[i].HasGround;
        if (!any) return;
        BatchInScene();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The blob's colour times the picture's.
        BeginKeepingAlpha(GlZero, GlSrcColor);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsActiveAndEnabled || !s.HasGround) continue;
            var n = s.GroundNormal;
            float height = Vector3.Dot(s.Transform.Position - s.GroundPoint, n) - s.Radius;
            float strength = 1f - EngineMath.Clamp01(height / ContactFadeHeight);
            if (strength <= 0f) continue;
            // Lifted a centimetre off the surface, so it is not lost in the ground's own depth.
            GroundBlob(s.GroundPoint + n * 0.01f, n, s.Radius * 3.5f, strength);
        }
        Rlgl.End();
        EndBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Darkest under the foot, half as dark at a quarter of the way out, gone at the rim.
    static void GroundBlob(Vector3 at, Vector3 normal, float radius, float strength)
    {
        var u = EngineMath.NormalizeSafe(Vector3.Cross(MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, normal));
        var v = Vector3.Cross(normal, u);
        var centre = Shade(0.34f * strength);
        var inner = Shade(0.22f * strength);
        var outer = Shade(0.06f * strength);
        var rim = Shade(0f);
        for (int i = 0; i + 1 < blobCircle.Length; i++)
        {
            Vector3 Point(int k, float r) => at + (u * blobCircle[k].X + v * blobCircle[k].Y) * (radius * r);
            Vertex(at, centre);
            Vertex(Point(i, 0.2f), inner);
            Vertex(Point(i + 1, 0.2f), inner);
            Quad(Point(i, 0.2f), Point(i, 0.5f), Point(i + 1, 0.5f), Point(i + 1, 0.2f), inner, outer);
            Quad(Point(i, 0.5f), Point(i, 1f), Point(i + 1, 1f), Point(i + 1, 0.5f), outer, rim);
        }
    }

    static Color Shade(float darkness) => new(1f - darkness, 1f - darkness, 1f - darkness, 1f);
}
