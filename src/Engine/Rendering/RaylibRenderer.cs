using System.Numerics;
using Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// Draws the scene through <see cref="Camera.Main"/> with Raylib: a shadow map from the main light,
/// the sky, the opaque renderers, the transparent ones back to front, then particles and trails,
/// into a render target sized by the quality tier and scaled to the window. Needs a window.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> staleMeshes = new();
    readonly GpuMesh cubeMesh = new();
    readonly Mesh cube = Primitives.Cube();
    TransparentItem[] transparent = new TransparentItem[64];
    int transparentCount;
    int frame;
    bool disposed;

    Matrix4x4 viewProj;
    Vector3 cameraPos;
    Vector3 cameraRight;
    Vector3 cameraUp;

    public RaylibRenderer()
    {
        LoadShaders();
        GlMultisample.Load();
        cubeMesh.Upload(cube);
    }

    /// <summary>
    /// Draws the 3D scene into the window: straight in when the tier draws at the window's size with one
    /// sample, else into a picture that is resolved and scaled to it. Call between BeginDrawing and EndDrawing.
    /// </summary>
    internal void Render(int windowWidth, int windowHeight)
    {
        frame++;
        var camera = Camera.Main;
        if (camera == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        var settings = RenderPipeline.Current;
        float scale = Platform.ResolutionScale * settings.RenderScale;
        int w = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        EnsureTarget(w, h, settings.MsaaSampleCount, settings.SupportsCameraOpaqueTexture, windowWidth, windowHeight);

        float aspect = (float)w / h;
        cameraPos = camera.Transform.Position;
        cameraRight = camera.Transform.Right;
        cameraUp = camera.Transform.Up;
        viewProj = camera.ViewMatrix * camera.ProjectionMatrix(aspect);

        var light = RenderRegistry.MainLight;
        int cascades = RenderShadows(camera, light, settings, aspect);

        if (!direct) Raylib.BeginTextureMode(target);
        if (msFramebuffer != 0) Rlgl.EnableFramebuffer(msFramebuffer);
        Rlgl.Viewport(0, 0, w, h);
        var bg = camera.BackgroundColor;
        Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
        Rlgl.ClearScreenBuffers();
        // The window keeps the cleared alpha: blended surfaces would leave it part see-through.
        if (direct) Rlgl.ColorMask(true, true, true, false);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view is mirrored into GL's handedness, so our front faces wind the other way round.
        Rlgl.SetCullFace(0);
        BeginLit(camera, light, cascades);
        DrawOpaque();
        EndLit();
        // The sky goes behind what is already drawn, so it is shaded only where it shows.
        if (camera.ClearFlags == CameraClearFlags.Skybox) DrawSky(camera, light, aspect);
        DrawContactShadows();
        Rlgl.SetCullFace(0);
        BeginLit(camera, light, cascades);
        if (settings.SupportsCameraOpaqueTexture) CopyOpaque(w, h);
        DrawTransparent();
        EndLit();
        Rlgl.SetCullFace(1);
        DrawEffects();
        Rlgl.DisableDepthTest();
        if (direct)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            // Raylib's way back to the window's own viewport and 2D matrices for the UI; it needs no
            // texture mode begun.
            Raylib.EndTextureMode();
            PurgeMeshes();
            WarmNextProgram();
            return;
        }
        Resolve(w, h);
        Raylib.EndTextureMode();

        var src = new Rectangle(0, 0, w, -h);
        var dst = new Rectangle(0, 0, windowWidth, windowHeight);
        // The picture replaces the window's pixels: blended, it would mix with the frames before it
        // wherever it is not fully opaque.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        PurgeMeshes();
        WarmNextProgram();
    }

    // Opaque renderers as they come; the transparent ones are set aside for later.
    void DrawOpaque()
    {
        transparentCount = 0;
        var list = RenderRegistry.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            var gpu = Gpu(mesh);
            Matrix4x4 model = r.Transform.LocalToWorld;
            for (int s = 0; s < gpu.SubMeshCount; s++)
            {
                var m = r.MaterialForSubmesh(s);
                if (m == null) continue;
                if (m.IsTransparent || r.Alpha < 1f)
                {
                    AddTransparent(r, gpu, s, model);
                    continue;
                }
                DrawLit(gpu, s, model, m.Color, m.GetColor(Material.EmissionColorId), m.IsLit, r.ReceiveShadows, m);
            }
        }
    }

    void AddTransparent(MeshRenderer r, GpuMesh gpu, int submesh, Matrix4x4 model)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        var centre = new Vector3(model.M41, model.M42, model.M43);
        transparent[transparentCount++] = new TransparentItem(Vector3.DistanceSquared(centre, cameraPos), r, gpu, submesh, model);
    }

    void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Array.Sort(transparent, 0, transparentCount, FarthestFirst.Instance);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            ref var t = ref transparent[i];
            var m = t.Renderer.MaterialForSubmesh(t.Submesh)!;
            var c = m.Color;
            c = new Color(c.R, c.G, c.B, c.A * t.Renderer.Alpha);
            DrawLit(t.Gpu, t.Submesh, t.Model, c, m.GetColor(Material.EmissionColorId), m.IsLit, t.Renderer.ReceiveShadows, m);
            transparent[i] = default;
        }
        Rlgl.EnableDepthMask();
    }

    // Effects change blend factors, so the batch drawn so far is flushed first. Never inside the lit
    // pass: a flush unbinds the lit shader.
    static void BeginBlend()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    static void EndBlend()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlFuncAdd = 0x8006;

    GpuMesh Gpu(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
        }
        if (gpu.Version != mesh.Version) gpu.Upload(mesh);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    void PurgeMeshes()
    {
        if (frame % 600 != 0) return;
        foreach (var (mesh, gpu) in meshes)
        {
            if (frame - gpu.LastUsedFrame > 600) staleMeshes.Add(mesh);
        }
        foreach (var mesh in staleMeshes)
        {
            meshes[mesh].Release();
            meshes.Remove(mesh);
        }
        staleMeshes.Clear();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var gpu in meshes.Values) gpu.Release();
        meshes.Clear();
        cubeMesh.Release();
        ReleaseTargets();
        ReleaseShadowMaps();
        UnloadShaders();
    }

    readonly record struct TransparentItem(float DistanceSquared, MeshRenderer Renderer, GpuMesh Gpu, int Submesh, Matrix4x4 Model);

    sealed class FarthestFirst : IComparer<TransparentItem>
    {
        public static readonly FarthestFirst Instance = new();

        public int Compare(TransparentItem a, TransparentItem b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
