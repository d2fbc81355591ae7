/*
 * Manages the pictures a frame is drawn into before it reaches the window. EnsureTarget decides at
 * the start of Render whether to draw straight into the window and otherwise builds the target,
 * its multisampled twin and the opaque copy as needed. CopyOpaque then runs between the opaque and
 * transparent draws, and Resolve at the end brings multisampled drawing into the target. An id of
 * 0 means that a resource does not exist.
 */
using Raylib_cs;

namespace Bumpfall.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    RenderTexture2D target;
    RenderTexture2D opaqueTexture;
    uint msFramebuffer;
    uint msColor;
    uint msDepth;
    /// <summary>
    /// The count asked for, not the one in use: if 8 were asked and 4 allowed, comparing against 4
    /// would rebuild the target each frame.
    /// </summary>
    int requestedSamples = 1;
    bool warnedSamples;
    bool direct;

    // Picks the frame's target: a picture of the tier's size and samples, scaled into the window, or the
    // window itself when the picture would be the window's size with one sample and no copy of it is needed.
    void EnsureTarget(int w, int h, int samples, bool opaqueCopy, int windowWidth, int windowHeight)
    {
        int usable = UsableSamples(samples);
        direct = usable == 1 && !opaqueCopy && w == windowWidth && h == windowHeight;
        if (direct)
        {
            if (target.Id != 0) ReleaseTargets();
            requestedSamples = samples;
            return;
        }
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h || requestedSamples != samples)
        {
            // Drops the opaque copy as well; the block further down makes it again at the new
            // size.
            ReleaseTargets();
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            requestedSamples = samples;
            if (usable > 1)
            {
                msFramebuffer = Rlgl.LoadFramebuffer();
                (msColor, msDepth) = GlMultisample.Attach(msFramebuffer, w, h, usable);
                // Without the multisampled framebuffer, drawing goes into the plain target. It is
                // not tried again until the size or sample count changes.
                if (!Rlgl.FramebufferComplete(msFramebuffer)) ReleaseMultisample();
            }
        }
        if (opaqueCopy && (opaqueTexture.Id == 0 || opaqueTexture.Texture.Width != w || opaqueTexture.Texture.Height != h))
        {
            if (opaqueTexture.Id != 0) Raylib.UnloadRenderTexture(opaqueTexture);
            opaqueTexture = Raylib.LoadRenderTexture(w, h);
        }
    }

    /// <summary>
    /// Limits the request to what the driver allows, and to 1 on a software rasteriser. The reason
    /// is logged once per renderer, though this runs each frame.
    /// </summary>
    int UsableSamples(int samples)
    {
        if (samples <= 1) return 1;
        int usable = Math.Min(samples, GlMultisample.MaxSamples);
        if (GlMultisample.SoftwareRasterizer) usable = 1;
        if (usable < samples && !warnedSamples)
        {
            warnedSamples = true;
            Log.Info(GlMultisample.SoftwareRasterizer
                ? $"Multisampling is off on the software rasteriser ({GlMultisample.Renderer}): it shades every sample, so {samples} samples would cost {samples} times the drawing."
                : $"The driver allows {GlMultisample.MaxSamples} samples per pixel; {samples} were asked for.");
        }
        return usable;
    }

    /// <summary>Copies the opaque picture aside; transparent objects are drawn after it.</summary>
    void CopyOpaque(int w, int h)
    {
        if (opaqueTexture.Id == 0) return;
        // The flush unbinds the shader, so this has to run after BeginLit but before the first lit
        // draw of the pass, as in Render.
        Rlgl.DrawRenderBatchActive();
        if (!GlMultisample.CanBlit) return;
        GlMultisample.BlitColor(msFramebuffer != 0 ? msFramebuffer : target.Id, opaqueTexture.Id, w, h);
        // The transparent draws must land in the same framebuffer the copy was taken from.
        Rlgl.EnableFramebuffer(msFramebuffer != 0 ? msFramebuffer : target.Id);
    }

    /// <summary>Resolves the multisampled picture into the target texture.</summary>
    void Resolve(int w, int h)
    {
        if (msFramebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlMultisample.BlitColor(msFramebuffer, target.Id, w, h);
        // Leaves the target bound in place of the multisampled framebuffer, ready for
        // EndTextureMode.
        Rlgl.EnableFramebuffer(target.Id);
    }

    void ReleaseMultisample()
    {
        if (msFramebuffer == 0) return;
        Rlgl.UnloadFramebuffer(msFramebuffer);
        GlMultisample.Delete(msColor, msDepth);
        // Zero sends later passes to the plain target and makes a repeated release do nothing.
        msFramebuffer = msColor = msDepth = 0;
    }

    void ReleaseTargets()
    {
        ReleaseMultisample();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (opaqueTexture.Id != 0) Raylib.UnloadRenderTexture(opaqueTexture);
        // Unloading does not clear these structs; the old ids would otherwise pass for live
        // textures in EnsureTarget.
        target = default;
        opaqueTexture = default;
    }
}
