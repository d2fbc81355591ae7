/*
 * Renders the scene's depth from the main light into one or two shadow maps, which the lit
 * programs then sample. RenderShadows splits the camera's range into cascades and, for each, has
 * EnsureShadowMap provide the texture, LightViewProj fit a light view around that slice and
 * DrawCasters fill it. The matrices, texel sizes, depth ranges and split it leaves in the fields
 * are sent on by SetFrameUniforms, so it must run before BeginLit. Maps are kept between frames
 * and rebuilt only when the resolution changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Bumpfall.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    // Casters up to this far behind the shadowed range still cast into it.
    const float CasterReach = 60f;

    /// <summary>
    /// A Framebuffer of 0 marks an empty slot.
    /// </summary>
    readonly ShadowMap[] shadowMaps = new ShadowMap[2];
    readonly Matrix4x4[] shadowViewProj = [Matrix4x4.Identity, Matrix4x4.Identity];
    readonly float[] shadowTexelSize = new float[2];
    readonly float[] shadowDepthRange = [1f, 1f];
    float cascadeSplit;

    /// <summary>Draws the depth of the shadow casters from the light; returns the cascades drawn (0 without shadows).</summary>
    int RenderShadows(Camera camera, Light? light, RenderPipelineSettings settings, float aspect)
    {
        float distance = Math.Min(RenderPipeline.ShadowDistance, camera.FarClipPlane);
        // Leaves the matrices and maps of earlier frames in place; with 0 returned, draws take
        // programs that read none of them.
        if (light == null || !light.Shadows || distance <= camera.NearClipPlane) return 0;
        // The arrays here have two slots, so other settings are brought into 1 to 2.
        int cascades = Math.Clamp(settings.ShadowCascadeCount, 1, 2);
        int resolution = settings.MainLightShadowmapResolution;
        // The near cascade gets a quarter of the range, where texels are seen largest: at a
        // distance of 80 it ends at 20 and the second covers 20 to 80. A single cascade's split is
        // the whole distance.
        cascadeSplit = cascades > 1 ? distance * 0.25f : distance;
        float near = camera.NearClipPlane;
        for (int c = 0; c < cascades; c++)
        {
            EnsureShadowMap(c, resolution);
            float from = c == 0 ? near : cascadeSplit;
            float to = c == 0 ? cascadeSplit : distance;
            shadowViewProj[c] = LightViewProj(camera, light.Direction, from, to, aspect, resolution, out shadowTexelSize[c], out shadowDepthRange[c]);
            DrawCasters(shadowMaps[c], shadowViewProj[c]);
        }
        // Repeats the first cascade's values so the second set of uniforms is not left over from a
        // frame with two.
        if (cascades == 1)
        {
            shadowViewProj[1] = shadowViewProj[0];
            shadowTexelSize[1] = shadowTexelSize[0];
            shadowDepthRange[1] = shadowDepthRange[0];
        }
        return cascades;
    }

    /// <summary>
    /// An orthographic light view around the smallest sphere holding the camera's view between depths
    /// from and to, snapped to whole texels so shadows stay put while the camera moves. A sphere keeps
    /// the texel size constant as the camera turns. <paramref name="texelSize"/> is a texel's edge and
    /// <paramref name="depthRange"/> the depth the map spans, both in metres.
    /// </summary>
    internal static Matrix4x4 LightViewProj(Camera camera, Vector3 lightDir, float from, float to, float aspect, int resolution,
        out float texelSize, out float depthRange)
    {
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * EngineMath.Deg2Rad);
        // Squared slope of the frustum's corner edges.
        float k2 = tan * tan * (1f + aspect * aspect);
        // The point on the view axis equally far from the slice's near and far corners. From 10 to
        // 20 with k2 = 0.2 it is 15 * 1.2 = 18, and both squared distances are 84. In a wide view
        // it would pass the far plane; there the sphere around the far rectangle is enough, so it
        // stops at to.
        float mid = MathF.Min(to, (from + to) * 0.5f * (1f + k2));
        float radius = MathF.Sqrt(MathF.Max((to - mid) * (to - mid) + to * to * k2, (mid - from) * (mid - from) + from * from * k2));
        // Rounding up to sixteenths hides float noise that would change the texel size from frame
        // to frame, and still covers the slice: 9.165 becomes 9.1875.
        radius = MathF.Ceiling(radius * 16f) / 16f;
        var centre = camera.Transform.Position + camera.Transform.Forward * mid;

        var dir = EngineMath.NormalizeSafe(lightDir);
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        // An up axis nearly parallel to the light would leave the rotation undefined, so a steep
        // light uses Z.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = EngineMath.LookRotation(dir, up);
        var inv = Quaternion.Inverse(rot);
        float texel = 2f * radius / resolution;
        var local = Vector3.Transform(centre, inv);
        // Snapping is done in the light's own axes, where texels line up with X and Y. Z is left
        // alone, as it does not shift the texel grid.
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rot);

        // Backs off towards the light past the sphere's edge so that casters outside it are in
        // range. The depth then ends at the sphere's far side: radius 10 gives 2 * 10 + 60 = 80.
        var eye = centre - dir * (radius + CasterReach);
        float depth = 2f * radius + CasterReach;
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inv);
        // For row vectors, as System.Numerics has them: X and Y go from ±radius to ±1, and Z from
        // 0 at the eye and depth at the far end to OpenGL's -1 and 1.
        var ortho = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        texelSize = texel;
        depthRange = depth;
        return view * ortho;
    }

    /// <summary>
    /// Fills one map with the depth of opaque renderers and cube particles. It leaves the viewport
    /// at the map's size, so Render must set its own afterwards.
    /// </summary>
    void DrawCasters(ShadowMap map, Matrix4x4 lightViewProj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Resolution, map.Resolution);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Only the faces towards the light go into the map; like the camera, the light's view is mirrored.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        // The map has only a depth attachment.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableShader(depthShader.Id);
        var list = RenderRegistry.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Fading things stop casting halfway, rather than leaving a solid shadow under a ghost.
            if (!r.CastShadows || r.Alpha < 0.5f) continue;
            var mesh = r.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            // Also uploads a new or changed mesh and marks it as used this frame, which keeps
            // PurgeMeshes from dropping it.
            var gpu = Gpu(mesh);
            Rlgl.SetUniformMatrix(depthMvpLoc, r.Transform.LocalToWorld * lightViewProj);
            for (int s = 0; s < gpu.SubMeshCount; s++)
            {
                var m = r.MaterialForSubmesh(s);
                // Transparent materials cast no shadow, even on a renderer whose other submeshes
                // do.
                if (m == null || m.IsTransparent) continue;
                gpu.Draw(s);
            }
        }
        var particles = RenderRegistry.particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.RenderMode != ParticleRenderMode.Cube) continue;
            foreach (ref readonly var q in p.Particles)
            {
                // Scale comes first, so that the particle's position is not scaled with it.
                var model = Matrix4x4.CreateScale(q.Size) * Matrix4x4.CreateTranslation(q.Position);
                Rlgl.SetUniformMatrix(depthMvpLoc, model * lightViewProj);
                cubeMesh.Draw(0);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Left off, the colour mask would blank the passes that follow.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
    }

    void EnsureShadowMap(int index, int resolution)
    {
        // ShadowMap is a struct; without the ref the new ids would go into a copy.
        ref var map = ref shadowMaps[index];
        if (map.Framebuffer != 0 && map.Resolution == resolution) return;
        ReleaseShadowMap(ref map);
        map.Framebuffer = Rlgl.LoadFramebuffer();
        // False asks for a texture rather than a renderbuffer, as the lit programs must sample it.
        map.Texture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        GlDepthCompare.Enable(map.Texture);
        map.Resolution = resolution;
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.FramebufferAttach(map.Framebuffer, map.Texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // The map is kept even so, which means the warning comes once per build and not each
        // frame.
        if (!Rlgl.FramebufferComplete(map.Framebuffer)) Log.Warning($"Shadow map of {resolution} texels is incomplete on this driver; shadows may be missing.");
        Rlgl.DisableFramebuffer();
    }

    void ReleaseShadowMaps()
    {
        for (int i = 0; i < shadowMaps.Length; i++) ReleaseShadowMap(ref shadowMaps[i]);
    }

    static void ReleaseShadowMap(ref ShadowMap map)
    {
        if (map.Framebuffer == 0) return;
        Rlgl.UnloadFramebuffer(map.Framebuffer);
        Rlgl.UnloadTexture(map.Texture);
        // Empties the slot, so a second release does nothing and EnsureShadowMap builds anew.
        map = default;
    }

    struct ShadowMap
    {
        public uint Framebuffer;
        public uint Texture;
        public int Resolution;
    }
}
