/*
 * Draws the registered particle systems and trails into the scene, mostly as coloured triangles
 * fed to rlgl's batch. DrawEffects fixes the order: lit cubes first, then discs, rings, billboards
 * and trails in one alpha-blended run, then glow with additive factors. SoftDisc, SoftRing,
 * DrawTrail, Quad and Vertex only emit vertices, so they need an open Rlgl.Begin in triangle mode.
 * Shapes are turned by cameraRight, cameraUp and cameraPos and projected by viewProj, which must
 * all belong to the view being drawn. The contact shadows share the batch, circle, Quad and Vertex
 * helpers.
 */
using System.Numerics;
using Raylib_cs;

namespace Bumpfall.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Particles and trails: camera-facing, alpha-blended, depth-tested but not written.</summary>
    void DrawEffects()
    {
        var particles = RenderRegistry.particles;
        var trails = RenderRegistry.trails;
        if (particles.Count == 0 && trails.Count == 0) return;

        // The cubes go through the lit path with its own set-up, so they are finished before the
        // batch state below is put in place.
        DrawCubeParticles(particles);

        BatchInScene();
        Rlgl.DisableBackfaceCulling();
        // Nothing here is sorted by distance, so a transparent shape that wrote depth would hide
        // those drawn later behind it.
        Rlgl.DisableDepthMask();
        BeginBlend();
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.RenderMode == ParticleRenderMode.Soft)
            {
                // Size is the full width for discs and billboards, hence the half; SoftRing takes
                // it as a radius.
                foreach (ref readonly var q in p.Particles) SoftDisc(q.Position, q.Size * 0.5f, p.ColorOf(q));
                continue;
            }
            if (p.RenderMode == ParticleRenderMode.Ring)
            {
                foreach (ref readonly var q in p.Particles) SoftRing(q.Position, q, p.ColorOf(q));
                continue;
            }
            if (p.RenderMode != ParticleRenderMode.Billboard) continue;
            // Particles is a view of the system's own array and q a reference into it, so nothing
            // may emit or simulate during the loop.
            foreach (ref readonly var q in p.Particles)
            {
                var c = p.ColorOf(q);
                float half = q.Size * 0.5f;
                var r = cameraRight * half;
                var u = cameraUp * half;
                var at = q.Position;
                Quad(at - r - u, at + r - u, at + r + u, at - r + u, c, c);
            }
        }
        for (int i = 0; i < trails.Count; i++) DrawTrail(trails[i]);
        Rlgl.End();
        // Sits between End and EndBlend because it opens a Begin of its own, yet still relies on
        // the matrices, culling and depth mask set above.
        DrawGlow(particles);
        EndBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Added light: brightens what is behind and never darkens it; the picture's alpha is left alone.
    void DrawGlow(List<ParticleSystem> particles)
    {
        // Looks for one live glow particle first, so a frame without any skips the flush and the
        // blend change.
        bool any = false;
        for (int i = 0; i < particles.Count && !any; i++) any = particles[i].RenderMode == ParticleRenderMode.Glow && particles[i].ParticleCount > 0;
        if (!any) return;
        BeginKeepingAlpha(GlSrcAlpha, GlOne);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.RenderMode != ParticleRenderMode.Glow) continue;
            foreach (ref readonly var q in p.Particles) SoftDisc(q.Position, q.Size * 0.5f, p.ColorOf(q));
        }
        Rlgl.End();
        // Sends the glow out while the additive factors still hold, before the caller's EndBlend.
        Rlgl.DrawRenderBatchActive();
    }

    // Raylib's batch draws in world space from here on; it multiplies column vectors, the transpose of our convention.
    void BatchInScene()
    {
        // The batch is drawn with the matrices current at the flush, not when its vertices were
        // added, so what is already queued must go out first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    // Triangles whose colour blends by the given factors while the picture's alpha stays as it was.
    static void BeginKeepingAlpha(int source, int destination)
    {
        // Queued triangles likewise take the blend state of the flush. The caller must close the
        // Begin made here with Rlgl.End.
        Rlgl.DrawRenderBatchActive();
        // Alpha becomes 0 × source + 1 × destination, hence unchanged. For glow, a colour of 0.8
        // at alpha 0.5 over 0.3 gives 0.8 × 0.5 + 0.3 = 0.7. The factors are set first because the
        // mode below applies them.
        Rlgl.SetBlendFactorsSeparate(source, destination, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.Begin(DrawMode.Triangles);
    }

    const int DiscSegments = 12;
    const int RingSegments = 28;
    static readonly Vector2[] discCircle = UnitCircle(DiscSegments);
    static readonly Vector2[] ringCircle = UnitCircle(RingSegments);

    static Vector2[] UnitCircle(int n)
    {
        // One point more than there are segments: the last repeats the first, so callers can pair
        // i with i + 1 without wrapping.
        var c = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return c;
    }

    // Three rings of vertex alpha (full, most, none) make a round blob without a texture.
    void SoftDisc(Vector3 at, float radius, Color c)
    {
        // Only alpha falls towards the rim; fading the colour to black as well would leave a dark
        // edge when blended.
        var mid = new Color(c.R, c.G, c.B, c.A * 0.7f);
        var rim = new Color(c.R, c.G, c.B, 0f);
        for (int i = 0; i < DiscSegments; i++)
        {
            Vector3 a0 = DiscPoint(at, discCircle[i], radius * 0.5f), a1 = DiscPoint(at, discCircle[i + 1], radius * 0.5f);
            Vector3 b0 = DiscPoint(at, discCircle[i], radius), b1 = DiscPoint(at, discCircle[i + 1], radius);
            Vertex(at, c);
            Vertex(a0, mid);
            Vertex(a1, mid);
            Quad(a0, b0, b1, a1, mid, rim);
        }
    }

    // Grows with an ease-out from nothing to the particle's size; the band is soft on both sides.
    void SoftRing(Vector3 at, in Particle q, Color c)
    {
        // At half its life a ring of Size 2 has radius 2 × (1 − 0.25) = 1.5, a band of 0.33 and an
        // inner edge at 1.17.
        float t = q.NormalizedAge;
        float radius = q.Size * (1f - (1f - t) * (1f - t));
        // The minimum keeps a young, small ring visible; the inner edge stops at 0 while the band
        // is wider than the radius.
        float band = MathF.Max(0.02f, radius * 0.22f);
        float inner = MathF.Max(0f, radius - band), middle = radius - band * 0.5f;
        var clear = new Color(c.R, c.G, c.B, 0f);
        for (int i = 0; i < RingSegments; i++)
        {
            Vector2 u0 = ringCircle[i], u1 = ringCircle[i + 1];
            Quad(DiscPoint(at, u0, inner), DiscPoint(at, u0, middle), DiscPoint(at, u1, middle), DiscPoint(at, u1, inner), clear, c);
            Quad(DiscPoint(at, u0, middle), DiscPoint(at, u0, radius), DiscPoint(at, u1, radius), DiscPoint(at, u1, middle), c, clear);
        }
    }

    Vector3 DiscPoint(Vector3 at, Vector2 unit, float radius) => at + (cameraRight * unit.X + cameraUp * unit.Y) * radius;

    void DrawCubeParticles(List<ParticleSystem> particles)
    {
        bool any = false;
        for (int i = 0; i < particles.Count && !any; i++) any = particles[i].RenderMode == ParticleRenderMode.Cube && particles[i].ParticleCount > 0;
        if (!any) return;
        // In rlgl 0 culls front faces and 1 back faces. The call at the end must restore 1, or
        // later draws would lose the wrong side.
        Rlgl.SetCullFace(0);
        BeginLit(litCamera!, litLight, litCascades);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.RenderMode != ParticleRenderMode.Cube) continue;
            foreach (ref readonly var q in p.Particles)
            {
                // System.Numerics applies the left matrix first, so the cube is scaled about its
                // own origin and then moved.
                var model = Matrix4x4.CreateScale(q.Size) * Matrix4x4.CreateTranslation(q.Position);
                DrawLit(cubeMesh, 0, model, p.ColorOf(q), Color.Black, true, true);
            }
        }
        EndLit();
        Rlgl.SetCullFace(1);
    }

    void DrawTrail(TrailRenderer t)
    {
        int n = t.PointCount;
        if (n < 2) return;
        float now = Time.TimeSinceStart;
        // Keeps the age division below from dividing by zero when the trail's time is 0.
        float life = MathF.Max(t.Time, 1e-4f);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = t.GetPoint(i);
            var b = t.GetPoint(i + 1);
            // Age 0 is the newest point: start width and colour.
            float ka = EngineMath.Clamp01((now - t.GetStamp(i)) / life);
            float kb = EngineMath.Clamp01((now - t.GetStamp(i + 1)) / life);
            var side = SideVector(a, b);
            // With a life of 0.5 s, a point 0.1 s old has ka = 0.2; widths from 1 to 0 then give
            // 0.8, or 0.4 to each side. Points older than the life stay at the end width and
            // colour.
            float wa = EngineMath.LerpUnclamped(t.StartWidth, t.EndWidth, ka) * 0.5f;
            float wb = EngineMath.LerpUnclamped(t.StartWidth, t.EndWidth, kb) * 0.5f;
            var ca = Color.Lerp(t.StartColor, t.EndColor, ka);
            var cb = Color.Lerp(t.StartColor, t.EndColor, kb);
            Quad(a - side * wa, b - side * wb, b + side * wb, a + side * wa, ca, cb);
        }
    }

    Vector3 SideVector(Vector3 a, Vector3 b)
    {
        var along = b - a;
        var toCamera = cameraPos - (a + b) * 0.5f;
        // Perpendicular to both the segment and the line to the camera, so the strip turns its
        // broad side to the viewer.
        var side = Vector3.Cross(along, toCamera);
        // The cross product vanishes when the points coincide or the segment aims at the camera,
        // and normalizing it would give NaN.
        return side.LengthSquared() < 1e-12f ? cameraRight : Vector3.Normalize(side);
    }

    // Corners p0, p1 take colour c0 at the first edge side; p1, p2 belong to the second edge (c1).
    static void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c0, Color c1)
    {
        // Two triangles split along p0–p2. p0 and p3 take c0, p1 and p2 take c1, so the colour
        // runs along a trail segment or outwards across a disc.
        Vertex(p0, c0);
        Vertex(p1, c1);
        Vertex(p2, c1);
        Vertex(p0, c0);
        Vertex(p2, c1);
        Vertex(p3, c0);
    }

    static void Vertex(Vector3 p, Color c)
    {
        // rlgl gives its current colour to the vertices that follow, so the colour must be set
        // before the position.
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
