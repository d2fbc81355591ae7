/*
 * Draws the scene's meshes and sky with shader programs that are compiled as they are needed.
 * Render brackets its opaque and its transparent pass with BeginLit and EndLit; between them
 * DrawLit picks a look and a cascade count, and SetDrawUniforms has UseProgram bind the matching
 * program before it sends the draw's own values. One index runs through three parallel arrays: the
 * shader, its uniform locations and the generation in which it last got the frame's uniforms.
 * RenderShadows and the camera fields must be up to date before BeginLit, because SetFrameUniforms
 * reads their results.
 */
using System.Numerics;
using Raylib_cs;

namespace Bumpfall.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    // One program per material look and number of shadow cascades read (see Shaders.LitFragment),
    // compiled the first time it is drawn with; the frame's uniforms go to each the first time it is
    // used after BeginLit.
    const int CascadeCounts = Shaders.MaxCascades + 1;
    /// <summary>
    /// A program's index is variant * CascadeCounts + cascades, and LitProgram takes it apart by
    /// division and remainder. If CascadeCounts were 3, variant 4 with 2 cascades would be 4 * 3 +
    /// 2 = 14, and 14 / 3 = 4 with 14 % 3 = 2 gives both back.
    /// </summary>
    const int LitProgramCount = Shaders.LitVariantCount * CascadeCounts;
    /// <summary>
    /// An Id of 0 marks a program not compiled yet.
    /// </summary>
    readonly Shader[] litShaders = new Shader[LitProgramCount];
    readonly LitLocations[] litLocations = new LitLocations[LitProgramCount];
    /// <summary>
    /// Starts at 0 while BeginLit raises generation to 1 before the first draw, so a new program
    /// cannot pass for one that already has its uniforms.
    /// </summary>
    readonly int[] litGeneration = new int[LitProgramCount];
    Shader depthShader;
    Shader skyShader;
    /// <summary>
    /// Locations of the program bound last; the setters below are only right with it after
    /// UseProgram has run for the draw.
    /// </summary>
    LitLocations lit;
    int currentProgram = -1;
    int generation;
    int depthMvpLoc;
    SkyLocations sky;
    /// <summary>
    /// Held from BeginLit because a program may be used first, and so need the frame's values, at
    /// any draw of the pass.
    /// </summary>
    Camera? litCamera;
    Light? litLight;
    int litCascades;

    void LoadShaders()
    {
        // Comes before any lit program is built, as LitProgram hands GlDepthCompare.Available to
        // the fragment source.
        GlDepthCompare.Load();
        depthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(depthShader) || !Raylib.IsShaderValid(skyShader)) throw ShadersFailed();
        depthMvpLoc = Raylib.GetShaderLocation(depthShader, "modelLightViewProj");
        sky = new SkyLocations(skyShader);
    }

    static InvalidOperationException ShadersFailed() =>
        new("The renderer's shaders did not compile; see the log above for the driver's message.");

    /// <summary>
    /// Compiles on first use and returns the stored program after that. The locations are stored
    /// together with the shader, so a non-zero Id also means litLocations holds that program's
    /// entry; UseProgram relies on this.
    /// </summary>
    Shader LitProgram(int index)
    {
        if (litShaders[index].Id != 0) return litShaders[index];
        int variant = index / CascadeCounts, cascades = index % CascadeCounts;
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(GlDepthCompare.Available, variant, cascades));
        if (!Raylib.IsShaderValid(shader)) throw ShadersFailed();
        litShaders[index] = shader;
        litLocations[index] = new LitLocations(shader);
        return shader;
    }

    /// <summary>
    /// Slots below the cursor are compiled or not needed for the current cascade count, so a call
    /// goes on where the last one stopped.
    /// </summary>
    int warmCursor;
    /// <summary>
    /// No real cascade count is -1, so the first call starts the walk.
    /// </summary>
    int warmCascades = -1;

    /// <summary>
    /// Compiles one more of the programs this tier can draw with, if any is left: a look first seen in
    /// the middle of play (a crate's shards, a splash) would otherwise stall that frame to compile.
    /// One a frame, from the level's first frames on, while the start screen is up.
    /// </summary>
    void WarmNextProgram()
    {
        int cascades = litCascades;
        // Another cascade count needs other programs, some of them below the cursor, so the walk
        // starts again; programs already compiled are passed over.
        if (cascades != warmCascades)
        {
            warmCascades = cascades;
            warmCursor = 0;
        }
        for (; warmCursor < LitProgramCount; warmCursor++)
        {
            int c = warmCursor % CascadeCounts;
            // Zero cascades is needed for each look, since a renderer can refuse shadows while
            // others take them. The unlit look reads no shadow, so it is needed with zero only. At
            // 2 cascades, the programs for 1 are skipped.
            bool needed = c == 0 || (c == cascades && warmCursor / CascadeCounts != Shaders.UnlitVariant);
            if (!needed || litShaders[warmCursor].Id != 0) continue;
            // The increment comes after the index is read: this slot is compiled and the next call
            // starts behind it.
            LitProgram(warmCursor++);
            return;
        }
    }

    /// <summary>
    /// Leaves the ids as they are, so it may run only once; the disposed flag in Dispose sees to
    /// that.
    /// </summary>
    void UnloadShaders()
    {
        foreach (var shader in litShaders)
        {
            if (shader.Id != 0) Raylib.UnloadShader(shader);
        }
        Raylib.UnloadShader(depthShader);
        Raylib.UnloadShader(skyShader);
    }

    void BeginLit(Camera camera, Light? light, int cascades)
    {
        // Drawing that Raylib still holds in its batch goes out under the old state, before
        // textures and shaders change.
        Rlgl.DrawRenderBatchActive();
        litCamera = camera;
        litLight = light;
        // A count above the maximum would spill into the next variant's indices.
        litCascades = Math.Min(cascades, Shaders.MaxCascades);
        // Makes each program's frame uniforms out of date without touching the programs. Render
        // opens two lit passes a frame, so a program used in both gets them twice.
        generation++;
        // Other code may have bound another shader since the last pass, so the next UseProgram has
        // to bind again even for the same index.
        currentProgram = -1;
        BindShadowTexture(1, shadowMaps[0].Texture);
        // With one cascade the second map may never have been created; the first stands in so that
        // unit 2 has a depth texture too. The units 1 and 2 must match the sampler values in
        // SetFrameUniforms.
        BindShadowTexture(2, shadowMaps[1].Texture != 0 ? shadowMaps[1].Texture : shadowMaps[0].Texture);
    }

    /// <summary>
    /// Does the least work a draw needs: nothing for the program already bound, a bind for one
    /// already used in this pass, and the frame's uniforms as well on its first use. This works
    /// because an OpenGL program keeps its uniform values while others are bound.
    /// </summary>
    void UseProgram(int index)
    {
        if (index == currentProgram) return;
        currentProgram = index;
        // Must come before any setter, as uniforms go to the program that is enabled.
        Rlgl.EnableShader(LitProgram(index).Id);
        lit = litLocations[index];
        if (litGeneration[index] == generation) return;
        litGeneration[index] = generation;
        SetFrameUniforms();
    }

    void SetFrameUniforms()
    {
        var camera = litCamera!;
        var light = litLight;
        Rlgl.SetUniformMatrix(lit.ViewProj, viewProj);
        Rlgl.SetUniformMatrix(lit.LightViewProj0, shadowViewProj[0]);
        Rlgl.SetUniformMatrix(lit.LightViewProj1, shadowViewProj[1]);
        SetVec2(lit.ShadowTexelSize, new Vector2(shadowTexelSize[0], shadowTexelSize[1]));
        SetVec2(lit.ShadowDepthRange, new Vector2(shadowDepthRange[0], shadowDepthRange[1]));
        // Without a light, bias and strength are 0 and the light's colour is black, while the
        // direction is still a unit vector.
        SetFloat(lit.ShadowBias, light?.ShadowBias ?? 0f);
        SetVec3(lit.CameraPos, cameraPos);
        var dir = light != null ? light.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lc = light != null ? light.Color * light.Intensity : Color.Black;
        SetVec3(lit.LightDir, dir);
        // Intensity is multiplied in before ToLinear squares the colour, so its effect is squared
        // too. Of the colours here only the light's and the rim's go through ToLinear; ambient and
        // fog are sent as they are.
        SetVec3(lit.LightColor, ToLinear(new Vector3(lc.R, lc.G, lc.B)));
        var amb = RenderSettings.AmbientColor;
        SetVec3(lit.Ambient, new Vector3(amb.R, amb.G, amb.B));
        // A Sky on the camera takes precedence over RenderSettings. DrawSky chooses in the same
        // way, so keep the two alike or the ambient tint will not match the sky on screen.
        var skySource = camera.GetComponent<Sky>();
        var top = skySource?.TopColor ?? RenderSettings.SkyTopColor;
        var bottom = skySource?.BottomColor ?? RenderSettings.SkyBottomColor;
        // Ambient light is tinted by the sky above and the ground below, normalised to keep its level.
        SetVec3(lit.SkyColor, Tint(top));
        SetVec3(lit.GroundColor, Tint(bottom));
        SetFloat(lit.CascadeSplit, cascadeSplit);
        // Without a cascade every draw takes a program that reads no shadow at all.
        SetFloat(lit.ShadowDistance, RenderPipeline.ShadowDistance);
        SetFloat(lit.ShadowStrength, light?.ShadowStrength ?? 0f);
        // One texel in texture coordinates, such as 1/2048. A map never created has resolution 0,
        // and the lower bound of 1 keeps the division finite.
        SetFloat(lit.Texel0, 1f / Math.Max(1, shadowMaps[0].Resolution));
        SetFloat(lit.Texel1, 1f / Math.Max(1, shadowMaps[1].Resolution));
        SetInt(lit.Fog, RenderSettings.Fog ? 1 : 0);
        var fc = RenderSettings.FogColor;
        SetVec3(lit.FogColor, new Vector3(fc.R, fc.G, fc.B));
        SetVec2(lit.FogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd));
        var rim = skySource?.HorizonColor ?? RenderSettings.SkyHorizonColor;
        SetVec3(lit.RimColor, ToLinear(new Vector3(rim.R, rim.G, rim.B)));
        SetFloat(lit.Exposure, Exposure);
        SetFloat(lit.Time, Time.TimeSinceStart);
        // Samplers take the texture unit's number, not the texture's id; BeginLit bound the maps
        // to these units.
        SetInt(lit.ShadowMap0, 1);
        SetInt(lit.ShadowMap1, 2);
    }

    /// <summary>Scale of the light before the filmic curve (default 1).</summary>
    internal float Exposure { get; set; } = 1f;

    // Colours the shader lights with are converted once here rather than per pixel, with the shader's gamma of 2.
    internal static Vector3 ToLinear(Vector3 c)
    {
        // Squaring would turn a negative channel into a positive one, -0.5 into 0.25, so negatives
        // become 0 first. Values above 1 are kept and grow.
        c = Vector3.Max(c, Vector3.Zero);
        return c * c;
    }

    /// <summary>
    /// Scales the colour to a mean of 0.5 and then goes halfway to mid grey. For (0.2, 0.4, 0.6)
    /// the level is 0.4, the scaled colour (0.25, 0.5, 0.75) and the result (0.375, 0.5, 0.625),
    /// still 0.5 on average. The floor on the level avoids dividing by zero; pure black comes out
    /// as 0.25 in each channel.
    /// </summary>
    static Vector3 Tint(Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        float level = MathF.Max(1e-3f, (v.X + v.Y + v.Z) / 3f);
        return Vector3.Lerp(Vector3.One * 0.5f, v / level * 0.5f, 0.5f);
    }

    static void BindShadowTexture(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        // Later texture calls that name no slot expect unit 0 to be active.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The pattern's enum value is used directly as the variant number, so MaterialPattern and the
    /// variants in Shaders must stay in step. Unlit wins over any pattern.
    /// </summary>
    static int VariantOf(Material? material, bool lighting) =>
        !lighting ? Shaders.UnlitVariant : (int)(material?.Pattern ?? MaterialPattern.None);

    void DrawLit(GpuMesh gpu, int submesh, Matrix4x4 model, Color color, Color emission, bool lighting, bool receiveShadows, Material? material = null)
    {
        int variant = VariantOf(material, lighting);
        // The unlit look and surfaces that take no shadow read no shadow map at all.
        int cascades = variant != Shaders.UnlitVariant && receiveShadows ? litCascades : 0;
        // Normals need the inverse transpose to stay perpendicular under uneven scale: a model
        // stretched by (2, 1, 1) scales them by (0.5, 1, 1). A model that cannot be inverted, such
        // as one scaled to zero on an axis, falls back to identity.
        Matrix4x4 normal = variant == Shaders.UnlitVariant ? Matrix4x4.Identity
            : Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        // Only the arena look is split by facing; with no runs the submesh is drawn whole.
        var runs = variant == (int)MaterialPattern.Arena ? gpu.FaceRuns(submesh) : default;
        if (runs.IsEmpty)
        {
            SetDrawUniforms(variant, cascades, model, normal, color, emission, material);
            gpu.Draw(submesh);
            return;
        }
        // The island's top and its sides each draw with their own look alone, run by run in the mesh's order.
        foreach (var run in runs)
        {
            int runVariant = run.Facing switch
            {
                GpuMesh.Facing.Up => Shaders.ArenaTopVariant,
                GpuMesh.Facing.Other => Shaders.ArenaSideVariant,
                _ => variant,
            };
            SetDrawUniforms(runVariant, cascades, model, normal, color, emission, material);
            gpu.DrawCorners(run.Start, run.Count);
        }
    }

    void SetDrawUniforms(int variant, int cascades, Matrix4x4 model, Matrix4x4 normal, Color color, Color emission, Material? material)
    {
        // First, because it sets lit, through which the setters below find their locations.
        UseProgram(variant * CascadeCounts + cascades);
        // Variant 0 and the unlit look get no pattern values. The others can only come from a
        // material's Pattern, which is why material is taken as non-null here; that holds as long
        // as MaterialPattern.None is 0.
        if (variant is not (0 or Shaders.UnlitVariant))
        {
            SetFloat(lit.PatternScale, material!.PatternScale);
            // A material that does not set its second or third colour uses the draw's own colour
            // in its place.
            SetColor(lit.Color2, material.HasProperty(Material.Color2Id) ? material.GetColor(Material.Color2Id) : color);
            SetColor(lit.Color3, material.HasProperty(Material.Color3Id) ? material.GetColor(Material.Color3Id) : color);
        }
        Rlgl.SetUniformMatrix(lit.Model, model);
        var c = new Vector4(color.R, color.G, color.B, color.A);
        // Sent as four components because alpha matters to the transparent pass; SetColor would
        // drop it.
        Rlgl.SetUniform(lit.Color, &c, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(lit.Emission, new Vector3(emission.R, emission.G, emission.B));
        if (variant != Shaders.UnlitVariant) Rlgl.SetUniformMatrix(lit.NormalMatrix, normal);
    }

    /// <summary>
    /// Gives back what the lit pass took, leaving unit 0 active and no shader bound, so that
    /// Raylib's own drawing can follow. The slots are cleared from 2 down to 1 to match BeginLit.
    /// </summary>
    void EndLit()
    {
        currentProgram = -1;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    void DrawSky(Camera camera, Light? light, float aspect)
    {
        var s = camera.GetComponent<Sky>();
        Rlgl.DrawRenderBatchActive();
        // Depth-tested against the opaque pass, never written.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // The quad is drawn whichever way its corners wind; Render has front faces culled at this
        // point.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(skyShader.Id);
        SetVec3(sky.Right, cameraRight);
        SetVec3(sky.Up, cameraUp);
        SetVec3(sky.Forward, camera.Transform.Forward);
        // Half the view's height at distance 1, and width by aspect. A field of view of 60 degrees
        // at 16:9 gives 0.577 up and 1.026 across.
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * EngineMath.Deg2Rad);
        var tanHalf = new Vector2(tan * aspect, tan);
        Rlgl.SetUniform(sky.TanHalf, &tanHalf, (int)ShaderUniformDataType.Vec2, 1);
        SetColor(sky.Top, s?.TopColor ?? RenderSettings.SkyTopColor);
        SetColor(sky.Horizon, s?.HorizonColor ?? RenderSettings.SkyHorizonColor);
        SetColor(sky.Bottom, s?.BottomColor ?? RenderSettings.SkyBottomColor);
        // Without a light the sun points straight down and is black.
        SetVec3(sky.SunDir, light?.Direction ?? -Vector3.UnitY);
        SetColor(sky.SunColor, light != null ? light.Color * light.Intensity : Color.Black);
        SetFloat(sky.Time, Time.TimeSinceStart);
        Rlgl.LoadDrawQuad();
        Rlgl.DisableShader();
        // The passes after the sky count on depth writes and culling being on; Render sets only
        // the cull face again.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// This and the setters below write to the enabled program. OpenGL ignores location -1, so a
    /// uniform that a variant does not have can be set without a check.
    /// </summary>
    static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    static void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>
    /// Alpha is dropped.
    /// </summary>
    static void SetColor(int loc, Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));

    /// <summary>
    /// Uniform locations looked up once per program, since each linked program has its own. The
    /// strings must match the uniform names in the shader source; a name the program lacks gives -1
    /// rather than an error.
    /// </summary>
    readonly struct LitLocations
    {
        public readonly int Model, NormalMatrix, ViewProj, LightViewProj0, LightViewProj1, ShadowTexelSize, ShadowDepthRange, ShadowBias;
        public readonly int Color, Emission, LightDir, LightColor, Ambient, SkyColor, GroundColor;
        public readonly int ShadowMap0, ShadowMap1, Texel0, Texel1, CascadeSplit, ShadowDistance, ShadowStrength;
        public readonly int CameraPos, Fog, FogColor, FogRange;
        public readonly int Color2, Color3, PatternScale, Time, RimColor, Exposure;

        public LitLocations(Shader s)
        {
            Model = Raylib.GetShaderLocation(s, "model");
            NormalMatrix = Raylib.GetShaderLocation(s, "normalMatrix");
            ViewProj = Raylib.GetShaderLocation(s, "viewProj");
            LightViewProj0 = Raylib.GetShaderLocation(s, "lightViewProj0");
            LightViewProj1 = Raylib.GetShaderLocation(s, "lightViewProj1");
            ShadowTexelSize = Raylib.GetShaderLocation(s, "shadowTexelSize");
            ShadowDepthRange = Raylib.GetShaderLocation(s, "shadowDepthRange");
            ShadowBias = Raylib.GetShaderLocation(s, "shadowBias");
            Color = Raylib.GetShaderLocation(s, "color");
            Emission = Raylib.GetShaderLocation(s, "emission");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            SkyColor = Raylib.GetShaderLocation(s, "skyColor");
            GroundColor = Raylib.GetShaderLocation(s, "groundColor");
            ShadowMap0 = Raylib.GetShaderLocation(s, "shadowMap0");
            ShadowMap1 = Raylib.GetShaderLocation(s, "shadowMap1");
            Texel0 = Raylib.GetShaderLocation(s, "texel0");
            Texel1 = Raylib.GetShaderLocation(s, "texel1");
            CascadeSplit = Raylib.GetShaderLocation(s, "cascadeSplit");
            ShadowDistance = Raylib.GetShaderLocation(s, "shadowDistance");
            ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
            CameraPos = Raylib.GetShaderLocation(s, "cameraPos");
            Fog = Raylib.GetShaderLocation(s, "fog");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            Color2 = Raylib.GetShaderLocation(s, "color2");
            Color3 = Raylib.GetShaderLocation(s, "color3");
            PatternScale = Raylib.GetShaderLocation(s, "patternScale");
            Time = Raylib.GetShaderLocation(s, "time");
            RimColor = Raylib.GetShaderLocation(s, "rimColor");
            Exposure = Raylib.GetShaderLocation(s, "exposure");
        }
    }

    /// <summary>
    /// The sky program's counterpart of LitLocations, filled once in LoadShaders. Several fields
    /// are named differently from their uniforms, such as Right for camRight and Top for topColor.
    /// </summary>
    readonly struct SkyLocations
    {
        public readonly int Right, Up, Forward, TanHalf, Top, Horizon, Bottom, SunDir, SunColor, Time;

        public SkyLocations(Shader s)
        {
            Right = Raylib.GetShaderLocation(s, "camRight");
            Up = Raylib.GetShaderLocation(s, "camUp");
            Forward = Raylib.GetShaderLocation(s, "camForward");
            TanHalf = Raylib.GetShaderLocation(s, "tanHalf");
            Top = Raylib.GetShaderLocation(s, "topColor");
            Horizon = Raylib.GetShaderLocation(s, "horizonColor");
            Bottom = Raylib.GetShaderLocation(s, "bottomColor");
            SunDir = Raylib.GetShaderLocation(s, "sunDir");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Time = Raylib.GetShaderLocation(s, "time");
        }
    }
}
