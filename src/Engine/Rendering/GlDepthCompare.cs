using System.Runtime.InteropServices;

namespace Bumpfall.Engine;

/// <summary>
/// Turns on the hardware depth comparison of a depth texture (GL_COMPARE_REF_TO_TEXTURE with linear
/// filtering), so one shadow lookup compares and blends four texels. Raylib does not wrap the call;
/// it is found through GLX. Elsewhere the renderer compares in the shader instead.
/// </summary>
internal static unsafe class GlDepthCompare
{
    const int GlTexture2D = 0x0DE1;
    const int GlTextureCompareMode = 0x884C;
    const int GlTextureCompareFunc = 0x884D;
    const int GlCompareRefToTexture = 0x884E;
    const int GlLequal = 0x0203;
    const int GlTextureMinFilter = 0x2801;
    const int GlTextureMagFilter = 0x2800;
    const int GlLinear = 0x2601;

    static bool loaded;
    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int, void> texParameteri;

    /// <summary>Whether <see cref="Enable"/> works on this driver.</summary>
    public static bool Available { get; private set; }

    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        // Core entry points of GL 1.x are exported by the library itself.
        if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var param)) return;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texParameteri = (delegate* unmanaged<int, int, int, void>)param;
        Available = true;
    }

    /// <summary>Makes lookups of <paramref name="texture"/> through a sampler2DShadow return the filtered comparison.</summary>
    public static void Enable(uint texture)
    {
        if (!Available) return;
        bindTexture(GlTexture2D, texture);
        texParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        texParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        texParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        texParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        bindTexture(GlTexture2D, 0);
    }
}
