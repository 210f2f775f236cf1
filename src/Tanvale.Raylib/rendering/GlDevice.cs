using System.Runtime.InteropServices;

namespace Tanvale.Raylib;

/// <summary>
/// The few OpenGL entry points rlgl does not wrap (flush, device strings, one texture parameter), taken from the
/// system's GL library, which dispatches to the context raylib made current. Where the library cannot be found
/// every call does nothing and the answers are empty, so the renderer only loses the optimisations.
/// </summary>
internal static unsafe class GlDevice
{
    const uint GL_ARRAY_BUFFER = 0x8892, GL_DYNAMIC_DRAW = 0x88E8;
    const uint GL_RENDERER = 0x1F01, GL_SAMPLES = 0x80A9, GL_TEXTURE_2D = 0x0DE1;
    const int GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203;
    const int GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;

    static readonly delegate* unmanaged<void> GlFlush;
    static readonly delegate* unmanaged<void> GlFinish;
    static readonly delegate* unmanaged<uint, byte*> GlGetString;
    static readonly delegate* unmanaged<uint, int*, void> GlGetIntegerv;
    static readonly delegate* unmanaged<uint, uint, void> GlBindTexture;
    static readonly delegate* unmanaged<uint, int, int, void> GlTexParameteri;
    static readonly delegate* unmanaged<uint, uint, void> GlBindBuffer;
    static readonly delegate* unmanaged<uint, nint, void*, uint, void> GlBufferData;

    static GlDevice()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            GlFlush = (delegate* unmanaged<void>)Export(lib, "glFlush");
            GlFinish = (delegate* unmanaged<void>)Export(lib, "glFinish");
            GlGetString = (delegate* unmanaged<uint, byte*>)Export(lib, "glGetString");
            GlGetIntegerv = (delegate* unmanaged<uint, int*, void>)Export(lib, "glGetIntegerv");
            GlBindTexture = (delegate* unmanaged<uint, uint, void>)Export(lib, "glBindTexture");
            GlTexParameteri = (delegate* unmanaged<uint, int, int, void>)Export(lib, "glTexParameteri");
            GlBindBuffer = (delegate* unmanaged<uint, uint, void>)Export(lib, "glBindBuffer");
            GlBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Export(lib, "glBufferData");
            if (GlFlush != null && GlGetString != null) return;
        }
    }

    static nint Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;

    /// <summary>Hands what is queued to the rasteriser now; a software rasteriser then draws it while the CPU goes on.</summary>
    public static void Flush() { if (GlFlush != null) GlFlush(); }

    /// <summary>Waits until the device has drawn everything queued (diagnostic timing only).</summary>
    public static void Finish() { if (GlFinish != null) GlFinish(); }

    /// <summary>The GL renderer string of the current context ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when unknown.</summary>
    public static string Renderer()
    {
        if (GlGetString == null) return "";
        var s = GlGetString(GL_RENDERER);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>Samples per pixel of the bound framebuffer; null when it cannot be asked.</summary>
    public static int? Samples()
    {
        if (GlGetIntegerv == null) return null;
        int v = 0;
        GlGetIntegerv(GL_SAMPLES, &v);
        return v;
    }

    /// <summary>Whether <see cref="Refill"/> works here.</summary>
    public static bool CanRefill => GlBindBuffer != null && GlBufferData != null;

    /// <summary>
    /// Gives a buffer new contents in new storage. Unlike an update in place, this never waits for draws still
    /// queued that read the old contents: they keep the old storage.
    /// </summary>
    public static void Refill(uint buffer, void* data, int bytes)
    {
        if (GlBindBuffer == null || GlBufferData == null) return;
        GlBindBuffer(GL_ARRAY_BUFFER, buffer);
        GlBufferData(GL_ARRAY_BUFFER, bytes, data, GL_DYNAMIC_DRAW);
        GlBindBuffer(GL_ARRAY_BUFFER, 0);
    }

    /// <summary>Whether depth textures can be made comparison textures here.</summary>
    public static bool CanCompare => GlBindTexture != null && GlTexParameteri != null;

    /// <summary>Turns a depth texture into a comparison texture with bilinear filtering (hardware 2×2 PCF).</summary>
    public static bool MakeShadowComparison(uint texture)
    {
        if (GlBindTexture == null || GlTexParameteri == null) return false;
        GlBindTexture(GL_TEXTURE_2D, texture);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        GlBindTexture(GL_TEXTURE_2D, 0);
        return true;
    }
}

/// <summary>What the GL renderer string says about the device.</summary>
public static class RenderDevice
{
    static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic", "apple software renderer"];

    /// <summary>True for a CPU rasteriser (Mesa llvmpipe, softpipe, swrast and the like).</summary>
    public static bool IsSoftware(string? glRenderer) =>
        !string.IsNullOrWhiteSpace(glRenderer) && SoftwareNames.Any(n => glRenderer.Contains(n, StringComparison.OrdinalIgnoreCase));
}
