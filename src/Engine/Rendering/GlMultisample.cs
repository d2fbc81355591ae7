/*
 * Looks up OpenGL entry points at run time and uses them to give a framebuffer multisampled
 * storage and to copy colour between framebuffers. Load fills the static function pointers and the
 * capability flags, and also reads the renderer text to tell CPU drivers apart. Attach, Delete and
 * BlitColor call straight through those pointers, so Load comes first: check Available before
 * Attach and CanBlit before BlitColor. An OpenGL context must be current on the calling thread for
 * all of it.
 */
using System.Runtime.InteropServices;

namespace Bumpfall.Engine;

/// <summary>
/// The few OpenGL calls for multisampled render buffers that Raylib does not wrap, found through
/// GLX. Unavailable elsewhere; the renderer then draws without multisampling.
/// </summary>
internal static unsafe class GlMultisample
{
    const int GlRenderbuffer = 0x8D41;
    const int GlFramebuffer = 0x8D40;
    const int GlColorAttachment0 = 0x8CE0;
    const int GlDepthAttachment = 0x8D00;
    const int GlRgba8 = 0x8058;
    const int GlDepthComponent24 = 0x81A6;
    const int GlMaxSamples = 0x8D57;
    const int GlReadFramebuffer = 0x8CA8;
    const int GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;
    const int GlNearest = 0x2600;
    const int GlRenderer = 0x1F01;

    static bool loaded;
    /// <summary>
    /// Null until Load finds them. Each signature has to match the C prototype exactly, with enums
    /// and sizes as int and object names as uint, because nothing checks the arguments of an
    /// unmanaged call.
    /// </summary>
    static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    static delegate* unmanaged<int, uint, void> bindFramebuffer;
    static delegate* unmanaged<int, int*, void> getIntegerv;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    /// <summary>
    /// Needs every entry point and a sample limit above 1, so CanBlit can be true while this is
    /// false.
    /// </summary>
    public static bool Available { get; private set; }

    /// <summary>Whether framebuffer copies work.</summary>
    public static bool CanBlit { get; private set; }

    /// <summary>The driver's GL_RENDERER text ("" when unknown).</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>
    /// Whether the driver rasterises on the CPU (Mesa's llvmpipe or softpipe, SwiftShader). Those shade
    /// every sample of a multisampled pixel, so multisampling costs its sample count in drawing time.
    /// </summary>
    public static bool SoftwareRasterizer { get; private set; }

    /// <summary>
    /// Matches a part of the text in any letter case, since drivers add details around the name:
    /// "LLVMPIPE (256 bits)" counts as software, and an empty text does not.
    /// </summary>
    internal static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Renderer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Largest sample count the driver allows (1 when multisampling is unavailable).</summary>
    public static int MaxSamples { get; private set; } = 1;

    public static void Load()
    {
        if (loaded) return;
        // Set before the attempt, so a failed load is not tried again and the flags keep their
        // defaults.
        loaded = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var gpa)) return;
        var getProc = (delegate* unmanaged<byte*, IntPtr>)gpa;
        IntPtr Get(string name)
        {
            // The lookup expects a zero-terminated C string, which GetBytes does not add by
            // itself. The array only needs to stay pinned during the call.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return getProc(b);
        }
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        var getString = (delegate* unmanaged<int, byte*>)Get("glGetString");
        // Read ahead of the check for missing functions, so the renderer text is known even where
        // multisampling is not. A missing glGetString only leaves Renderer empty.
        byte* text = getString != null ? getString(GlRenderer) : null;
        if (text != null)
        {
            Renderer = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
            SoftwareRasterizer = IsSoftwareRenderer(Renderer);
        }
        if (genRenderbuffers == null || deleteRenderbuffers == null || bindRenderbuffer == null || renderbufferStorageMultisample == null
            || framebufferRenderbuffer == null || bindFramebuffer == null || getIntegerv == null || blitFramebuffer == null) return;
        CanBlit = true;
        // Starts at 1 so that a query which writes nothing still reads as no multisampling.
        int max = 1;
        getIntegerv(GlMaxSamples, &max);
        MaxSamples = Math.Max(1, max);
        Available = MaxSamples > 1;
    }

    /// <summary>Attaches new multisampled colour and depth buffers to <paramref name="framebuffer"/>.</summary>
    public static (uint Color, uint Depth) Attach(uint framebuffer, int width, int height, int samples)
    {
        uint* ids = stackalloc uint[2];
        genRenderbuffers(2, ids);
        bindFramebuffer(GlFramebuffer, framebuffer);
        bindRenderbuffer(GlRenderbuffer, ids[0]);
        // Storage goes to whichever renderbuffer is bound, hence the bind before it. Colour and
        // depth take the same sample count, as a framebuffer with differing counts is incomplete.
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, ids[0]);
        bindRenderbuffer(GlRenderbuffer, ids[1]);
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlDepthComponent24, width, height);
        framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, ids[1]);
        bindRenderbuffer(GlRenderbuffer, 0);
        // Leaves the default framebuffer bound, not the one bound before the call, so a caller in
        // the middle of a pass has to bind its own again.
        bindFramebuffer(GlFramebuffer, 0);
        return (ids[0], ids[1]);
    }

    /// <summary>
    /// Takes the pair that Attach returned. OpenGL silently ignores a zero name here.
    /// </summary>
    public static void Delete(uint color, uint depth)
    {
        uint* ids = stackalloc uint[2] { color, depth };
        deleteRenderbuffers(2, ids);
    }

    /// <summary>Copies the colour of one framebuffer to another of the same size.</summary>
    public static void BlitColor(uint from, uint to, int width, int height)
    {
        bindFramebuffer(GlReadFramebuffer, from);
        bindFramebuffer(GlDrawFramebuffer, to);
        // With a multisampled source this copy resolves the samples into one colour per pixel.
        // OpenGL then requires source and target rectangles of equal size, which is why one width
        // and height serve both.
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        // Binding GlFramebuffer resets the read and the draw target together.
        bindFramebuffer(GlFramebuffer, 0);
    }
}
