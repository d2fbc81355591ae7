/*
 * Measures the game's frame time by starting processes and reading the time they print. Run plays
 * two roles: as the parent it calls Compare, which launches the game and this same assembly in
 * turn; with a child flag it becomes the bare program in BareChild. The two sides share no memory,
 * only the DesktopHost.FrameTimeLine text that FrameMs searches for, so the line BareChild prints
 * and the parsing in FrameMs have to change together. Warmup is shared too: the parent adds it to
 * the frame count and the child leaves it out of the average.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Bumpfall.Bench.GameLab;
using Bumpfall.Engine;
using Bumpfall.Reports;
using RL = Raylib_cs;

namespace Bumpfall.Bench;

/// <summary>
/// Frame time of the game's window against a bare Raylib-cs program that draws the same meshes
/// (taken from the level after its first frames, headless) with a shadow map of the same size and a
/// one-light shader. Run under a display (xvfb-run). Each program times its own frames once the first
/// 30 are drawn, so start-up and loading stay out of the figure.
/// </summary>
public sealed class RenderRatioBench : IBenchCommand
{
    /// <summary>
    /// The window, the multisampled framebuffer and the blit between them all take this size.
    /// </summary>
    const int Width = 540, Height = 960;
    // The look's budget, and the tighter one the frame is held to.
    const double Target = 1.3, TightTarget = 1.2;

    public string Name => "render-ratio";

    const string Usage = "usage: render-ratio [--levels A,B] [--tier Medium] [--frames N] [--runs R]";

    public string Description => "window frame time of levels 0, 9, 17 vs a bare Raylib-cs program of the same meshes [--levels A,B] [--tier Medium] [--frames N] [--runs R]; also prints the ratio to a bare program multisampled like the tier";

    /// <summary>
    /// Exit codes: 0 when the levels meet Target, 1 when one misses it or a program reports no
    /// frame time, 2 for bad arguments or a missing game build.
    /// </summary>
    public int Run(string[] args)
    {
        int[] levels = [0, 9, 17];
        string tier = "Medium";
        int frames = 300;
        int runs = 5;
        // The bare program runs as a child of this command: its level, and 1 to draw one sample or 0 for the tier's.
        int bareLevel = -1, bareSamples = 1;
        // The callback answers false for an unknown flag, an empty level list, or a count that is
        // zero, negative or not a number.
        bool read = BenchFlags.ReadPairs(args, Usage, (flag, value) =>
        {
            switch (flag)
            {
                case "--levels": return (levels = BenchFlags.Levels(value)).Length > 0;
                case "--tier": return (tier = value).Length > 0;
                case "--frames": return int.TryParse(value, CultureInfo.InvariantCulture, out frames) && frames > 0;
                case "--runs": return int.TryParse(value, CultureInfo.InvariantCulture, out runs) && runs > 0;
                // The child flags carry the level as their value, so bareLevel leaves -1 only when
                // one of them is given.
                case "--bare-child": bareSamples = 1; return int.TryParse(value, CultureInfo.InvariantCulture, out bareLevel);
                case "--bare-child-ms": bareSamples = 0; return int.TryParse(value, CultureInfo.InvariantCulture, out bareLevel);
                default: return false;
            }
        });
        if (!read) return 2;
        // Taken before the game's path is looked up, since the child needs no game build. Here
        // frames already includes the warm-up the parent added.
        if (bareLevel >= 0) return BareChild(bareLevel, tier, frames, bareSamples);
        string root = Path.GetDirectoryName(RagdollLab.LabWorld.ContentRoot())!;
        string app = Path.Combine(root, "src/App/bin/Release/net10.0/Bumpfall.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"render-ratio: build the game first (dotnet build -c Release): no {app}");
            return 2;
        }
        try
        {
            return Compare(app, levels, tier, frames, runs) ? 0 : 1;
        }
        catch (InvalidOperationException e)
        {
            // A program that drew no frames: most often no display (run it under xvfb-run).
            Console.Error.WriteLine(e.Message + "; is there a display? Run it under xvfb-run.");
            return 1;
        }
    }

    /// <summary>
    /// Measures and prints one line per level. Only Target decides the result; TightTarget is just
    /// reported.
    /// </summary>
    static bool Compare(string app, int[] levels, string tier, int frames, int runs)
    {
        bool pass = true;
        foreach (int level in levels)
        {
            // Paired runs, one after the other, and the median of their ratios: a busy machine slows
            // one run, seldom both of a pair.
            var games = new List<double>();
            var bares = new List<double>();
            var baresMs = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                games.Add(GameFrameMs(app, level, tier, frames));
                bares.Add(BareFrameMs(level, tier, frames, "--bare-child"));
                // The same bare program with the tier's multisampling, as the game draws on a graphics card.
                baresMs.Add(BareFrameMs(level, tier, frames, "--bare-child-ms"));
            }
            double game = Median(games);
            double bare = Median(bares);
            double bareMs = Median(baresMs);
            // Ratios are taken run by run before the median, so the printed ratio can differ from
            // game divided by bare. Games of 10, 12, 20 ms against bares of 10, 8, 16 ms give 1.0,
            // 1.5, 1.25 and a ratio of 1.25, while the medians 12 and 10 would give 1.2.
            var pairs = games.Select((g, k) => g / bares[k]).ToList();
            double ratio = Median(pairs);
            bool ok = ratio <= Target;
            // Without a short cut, so a level that fails still lets the later ones be measured and
            // printed.
            pass &= ok;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level,2} ({tier}, median of {runs}): game {game:F2} ms/frame, bare Raylib {bare:F2} ms/frame, ratio {ratio:F2} (runs {pairs.Min():F2}-{pairs.Max():F2}; <= {Target} {(ok ? "PASS" : "FAIL")}, <= {TightTarget} {(ratio <= TightTarget ? "PASS" : "FAIL")}); bare multisampled like the tier {bareMs:F2} ms/frame, ratio {Median(games.Select((g, k) => g / baresMs[k])):F2}"));
        }
        return pass;
    }

    /// <summary>
    /// Makes a fresh temporary data folder whose settings select the tier. The caller owns it and
    /// must delete it.
    /// </summary>
    static string DataFolder(string tier)
    {
        string d = Directory.CreateTempSubdirectory("bumpfall-ratio-").FullName;
        // Serialized twice on purpose of the format: the value of playerSettings is itself a JSON
        // text held in a string, not a nested object.
        var record = JsonSerializer.Serialize(new Dictionary<string, string> { ["quality"] = tier });
        File.WriteAllText(Path.Combine(d, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["playerSettings"] = record }));
        return d;
    }

    // Both programs time their own frames after the first 30 (loading, shader compiles) and log the
    // average: the start-up of a process varies by more than a whole run of frames would show.
    const int Warmup = 30;

    /// <summary>
    /// Runs one program to its end and returns the milliseconds per frame it printed. Throws
    /// InvalidOperationException when the line is missing, which Run turns into exit code 1.
    /// </summary>
    static double FrameMs(string file, string arguments)
    {
        var psi = new ProcessStartInfo("dotnet", file + " " + arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; read one
        // after the other, a child that filled the second pipe would block and neither process
        // would finish.
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd() + "\n" + stderr.Result;
        p.WaitForExit();
        int at = output.IndexOf(DesktopHost.FrameTimeLine, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"render-ratio: no \"{DesktopHost.FrameTimeLine}\" line from {file} {arguments} (exit code {p.ExitCode})");
        string rest = output[(at + DesktopHost.FrameTimeLine.Length)..].TrimStart();
        // The number runs up to the next space, so one must follow it: after the prefix, "8.412 ms
        // a frame" gives 8.412.
        return double.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture);
    }

    static double GameFrameMs(string app, int level, string tier, int frames)
    {
        // Uncapped: held to the display's rate the game would wait out every frame it draws in time.
        string data = DataFolder(tier);
        try
        {
            // The warm-up is added on top, so 300 measured frames means asking for 330.
            return FrameMs(app, $"--level {level} --seed 1 --frames {Warmup + frames} --uncapped --data-dir {data}");
        }
        finally
        {
            // Runs even when FrameMs throws, so a failed launch leaves no folder behind.
            Directory.Delete(data, recursive: true);
        }
    }

    static double BareFrameMs(int level, string tier, int frames, string child)
    {
        // Starts this same assembly again; the command name leads the arguments so that the child
        // lands back in Run.
        string self = typeof(RenderRatioBench).Assembly.Location;
        return FrameMs(self, $"render-ratio --tier {tier} --frames {Warmup + frames} {child} {level}");
    }

    // The bare program: the level's meshes, camera and light, drawn with a depth pass and one lit pass.
    // samples: 1 draws straight to the window; 0 takes the tier's count, drawn into a multisampled
    // framebuffer resolved to the window as the game does.
    static unsafe int BareChild(int level, string tier, int frames, int samples)
    {
        var settings = Resources.Load<RenderPipelineSettings>("Quality/" + tier);
        List<(Mesh Mesh, Matrix4x4 Model, Vector3 Colour)> items;
        Vector3 eye, target, lightDir;
        float fov;
        // The world is disposed before the window opens. Matrices, colours, camera and light are
        // copied out as values, but the Mesh objects are kept by reference and read later by
        // Upload.
        using (var world = new GameLabWorld(1, level))
        {
            world.Host.Run(10);
            // A second try, made only if the settings came back null before the world existed.
            settings ??= Resources.Load<RenderPipelineSettings>("Quality/" + tier);
            items = new();
            foreach (var r in Scene.FindAll<MeshRenderer>())
            {
                var m = r.GetComponent<MeshFilter>()?.Mesh;
                if (m == null || m.VertexCount == 0 || !r.IsActiveAndEnabled) continue;
                var c = r.SharedMaterial?.Color ?? Engine.Color.White;
                items.Add((m, r.Transform.LocalToWorld, new Vector3(c.R, c.G, c.B)));
            }
            // The level must hold at least one camera; a missing light is covered by a fixed
            // direction below.
            var cam = Scene.FindAll<Camera>()[0];
            eye = cam.Transform.Position;
            target = eye + cam.Transform.Forward;
            fov = cam.FieldOfView;
            var light = Scene.FindAll<Light>().FirstOrDefault();
            // Kept at unit length because the lit shader uses lightDir in a dot product without
            // normalizing it.
            lightDir = light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        }
        int res = settings?.MainLightShadowmapResolution ?? 1024;

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(0);
        RL.Raylib.InitWindow(Width, Height, "render-ratio bare");
        // Zero means no frame cap, matching the game's --uncapped.
        RL.Raylib.SetTargetFPS(0);
        var meshes = new List<(RL.Mesh Mesh, Matrix4x4 Model, Vector3 Colour)>();
        // Uploading needs the graphics context InitWindow creates. System.Numerics builds matrices
        // for row vectors, and the transpose turns them into the column-vector form raylib and the
        // shaders multiply with.
        foreach (var (m, model, colour) in items) meshes.Add((Upload(m), Matrix4x4.Transpose(model), colour));

        var depth = RL.Raylib.LoadShaderFromMemory(DepthVs, DepthFs);
        var lit = RL.Raylib.LoadShaderFromMemory(LitVs, LitFs);
        // DrawMesh writes the mesh's model matrix to the uniform registered in this slot.
        depth.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocation(depth, "matModel");
        lit.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocation(lit, "matModel");
        int depthLight = RL.Raylib.GetShaderLocation(depth, "lightVP");
        int litLight = RL.Raylib.GetShaderLocation(lit, "lightVP");
        int litColour = RL.Raylib.GetShaderLocation(lit, "colour");
        int litDir = RL.Raylib.GetShaderLocation(lit, "lightDir");
        int litMap = RL.Raylib.GetShaderLocation(lit, "shadowMap");
        var depthMaterial = RL.Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        var litMaterial = RL.Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;

        if (samples == 0) samples = settings?.MsaaSampleCount ?? 1;
        uint msFbo = 0;
        GlMultisample.Load();
        // A tier asking for 4 samples where the maximum is 2 gets 2. At 1 or below msFbo stays 0,
        // and the lit pass draws straight to the window.
        samples = Math.Min(samples, GlMultisample.MaxSamples);
        if (samples > 1)
        {
            msFbo = RL.Rlgl.LoadFramebuffer();
            GlMultisample.Attach(msFbo, Width, Height, samples);
        }

        uint fbo = RL.Rlgl.LoadFramebuffer();
        // The false asks for a texture rather than a renderbuffer, so the lit shader can sample
        // the depth.
        uint map = RL.Rlgl.LoadTextureDepth(res, res, false);
        RL.Rlgl.FramebufferAttach(fbo, map, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);

        // An orthographic light view round the camera's surroundings, as wide as the game's shadow distance.
        float radius = (settings?.ShadowDistance ?? 50f) * 0.5f;
        var centre = eye + Vector3.Normalize(target - eye) * radius;
        // With the fallback distance of 50, radius is 25 and the light's eye sits 85 back from
        // centre. The far plane at 110 then reaches 25 past centre. The up vector switches to Z
        // for a nearly vertical light, where Y would be parallel to the view and give no valid
        // basis.
        var lightView = Matrix4x4.CreateLookAt(centre - lightDir * (radius + 60f), centre, MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var lightVP = Matrix4x4.Transpose(lightView * Matrix4x4.CreateOrthographic(radius * 2f, radius * 2f, 0.1f, radius * 2f + 60f));
        var camera = new RL.Camera3D(eye, target, Vector3.UnitY, fov, RL.CameraProjection.Perspective);
        var dir = lightDir;

        long timedFrom = 0;
        int f = 0;
        for (; f < frames && !RL.Raylib.WindowShouldClose(); f++)
        {
            if (f == Warmup) timedFrom = Stopwatch.GetTimestamp();
            RL.Raylib.BeginDrawing();
            RL.Rlgl.EnableFramebuffer(fbo);
            RL.Rlgl.Viewport(0, 0, res, res);
            RL.Rlgl.ClearScreenBuffers();
            // The depth shader ignores this camera, but BeginMode3D also turns on depth testing,
            // without which OpenGL writes no depth.
            RL.Raylib.BeginMode3D(camera);
            RL.Raylib.SetShaderValueMatrix(depth, depthLight, lightVP);
            foreach (var (mesh, model, _) in meshes) RL.Raylib.DrawMesh(mesh, depthMaterial, model);
            RL.Raylib.EndMode3D();
            RL.Rlgl.DisableFramebuffer();
            if (msFbo != 0) RL.Rlgl.EnableFramebuffer(msFbo);
            // The depth pass left the viewport at the shadow map's size.
            RL.Rlgl.Viewport(0, 0, Width, Height);
            RL.Raylib.ClearBackground(new RL.Color(150, 190, 240, 255));
            RL.Raylib.BeginMode3D(camera);
            RL.Raylib.SetShaderValueMatrix(lit, litLight, lightVP);
            RL.Raylib.SetShaderValue(lit, litDir, &dir, RL.ShaderUniformDataType.Vec3);
            // DrawMesh binds the material's own texture to slot 0, so the shadow map takes slot 1.
            RL.Rlgl.ActiveTextureSlot(1);
            RL.Rlgl.EnableTexture(map);
            int slot = 1;
            RL.Raylib.SetShaderValue(lit, litMap, &slot, RL.ShaderUniformDataType.Int);
            foreach (var (mesh, model, colour) in meshes)
            {
                var c = colour;
                RL.Raylib.SetShaderValue(lit, litColour, &c, RL.ShaderUniformDataType.Vec3);
                RL.Raylib.DrawMesh(mesh, litMaterial, model);
            }
            RL.Raylib.EndMode3D();
            if (msFbo != 0)
            {
                // Flushes what raylib still has batched into the multisampled framebuffer before
                // it is copied. The copy must come before EndDrawing, which shows the window's
                // back buffer.
                RL.Rlgl.DrawRenderBatchActive();
                GlMultisample.BlitColor(msFbo, 0, Width, Height);
            }
            RL.Raylib.EndDrawing();
        }
        // Guards the division and keeps a run closed during warm-up from reporting. With no line
        // printed, the parent's FrameMs throws.
        if (f > Warmup)
        {
            double ms = Stopwatch.GetElapsedTime(timedFrom).TotalMilliseconds / (f - Warmup);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DesktopHost.FrameTimeLine} {ms:F3} ms a frame over the last {f - Warmup} frames."));
        }
        RL.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Flattens the submeshes into one vertex per index and sends them to the graphics card; needs
    /// an open window.
    /// </summary>
    static unsafe RL.Mesh Upload(Mesh m)
    {
        var v = m.VerticesSpan;
        var n = m.NormalsSpan;
        int tris = 0;
        // Index counts must be multiples of 3: the buffers are sized from tris, while the loop
        // below writes a vertex for every index through raw pointers. A quad of 6 indices gives 2
        // triangles and 6 vertices.
        for (int s = 0; s < m.SubMeshCount; s++) tris += m.GetIndicesSpan(s).Length / 3;
        // Unindexed, so meshes of any size fit raylib's 16-bit indices.
        var mesh = new RL.Mesh(tris * 3, tris);
        mesh.AllocVertices();
        mesh.AllocNormals();
        int k = 0;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            foreach (int i in m.GetIndicesSpan(s))
            {
                var p = v[i];
                // A vertex without a normal gets one pointing up.
                var q = n.Length > i ? n[i] : Vector3.UnitY;
                mesh.Vertices[k * 3] = p.X; mesh.Vertices[k * 3 + 1] = p.Y; mesh.Vertices[k * 3 + 2] = p.Z;
                mesh.Normals[k * 3] = q.X; mesh.Normals[k * 3 + 1] = q.Y; mesh.Normals[k * 3 + 2] = q.Z;
                k++;
            }
        }
        RL.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        void main() { gl_Position = lightVP * matModel * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour goes nowhere, as the framebuffer has only a depth attachment.
    /// </summary>
    const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// DrawMesh fills mvp from the camera, while lightPos carries the same point in the light's
    /// view for the shadow test.
    /// </summary>
    const string LitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        out vec3 normal;
        out vec4 lightPos;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            normal = mat3(matModel) * vertexNormal;
            lightPos = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light coordinates are mapped from -1..1 to 0..1 to match the depth map, and the 0.002 margin
    /// keeps a surface from shadowing itself through rounding. A face turned to the light gets 0.35
    /// + 0.65 = 1.0 of its colour, the same face in shadow 0.35 + 0.65 * 0.3 = 0.545, and one
    /// turned away 0.35.
    /// </summary>
    const string LitFs = """
        #version 330
        in vec3 normal;
        in vec4 lightPos;
        uniform vec3 colour;
        uniform vec3 lightDir;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        void main()
        {
            vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            float lit = p.z - 0.002 > texture(shadowMap, p.xy).r ? 0.3 : 1.0;
            float ndl = max(dot(normalize(normal), -lightDir), 0.0);
            finalColor = vec4(colour * (0.35 + 0.65 * ndl * lit), 1.0);
        }
        """;

    /// <summary>
    /// A null median becomes NaN, and since NaN &lt;= Target is false, such a level fails.
    /// </summary>
    static double Median(IEnumerable<double> values) => Stats.Median(values) ?? double.NaN;
}
