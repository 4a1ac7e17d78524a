using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// The few OpenGL calls that raylib does not wrap (a depth texture's comparison mode, handing calls to
/// the driver, waiting for it to finish, replacing a buffer's storage), taken from the system's
/// OpenGL library or its loader. Missing entries leave the callers on their fallbacks.
/// </summary>
internal static unsafe class GlNative
{
    const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const uint ArrayBuffer = 0x8892, DynamicDraw = 0x88E8;

    static readonly delegate* unmanaged<uint, uint, int, void> GlTexParameteri;
    static readonly delegate* unmanaged<void> GlFinish, GlFlush;
    static readonly delegate* unmanaged<int, uint*, void> GlGenTextures;
    static readonly delegate* unmanaged<uint, uint, void> GlBindTexture;
    static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> GlTexImage2D;
    static readonly delegate* unmanaged<uint, nint, void*, uint, void> GlBufferData;

    static GlNative()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var p)) GlTexParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
            GlGenTextures = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glGenTextures");
            GlBindTexture = (delegate* unmanaged<uint, uint, void>)Entry(lib, "glBindTexture");
            GlTexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Entry(lib, "glTexImage2D");
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) GlFinish = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) GlFlush = (delegate* unmanaged<void>)fl;
            // An extension-era entry point: the library may hand it out only through its loader.
            var bd = Entry(lib, "glBufferData");
            if (bd != 0) GlBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)bd;
            break;
        }
    }

    /// <summary>Whether depth textures can be made to compare (hardware-filtered shadow lookups).</summary>
    public static bool CanCompare => GlTexParameteri != null;

    /// <summary>Makes a depth texture answer lookups with "reference ≤ stored" tests (a shadow sampler's way).</summary>
    public static void EnableDepthCompare(uint texture)
    {
        if (GlTexParameteri == null) return;
        Rlgl.EnableTexture(texture);
        GlTexParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        GlTexParameteri(Texture2D, CompareFunc, (int)LessOrEqual);
        Rlgl.DisableTexture();
    }

    /// <summary>A square depth texture of 16 bits; 0 when the driver lacks the calls.</summary>
    public static uint CreateDepthTexture16(int size)
    {
        if (GlGenTextures == null || GlBindTexture == null || GlTexImage2D == null) return 0;
        uint id;
        GlGenTextures(1, &id);
        GlBindTexture(Texture2D, id);
        GlTexImage2D(Texture2D, 0, 0x81A5, size, size, 0, 0x1902, 0x1403, null); // DEPTH_COMPONENT16 of unsigned shorts
        GlBindTexture(Texture2D, 0);
        return id;
    }

    static nint Entry(nint lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var p)) return p;
        if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var get)) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return ((delegate* unmanaged<byte*, nint>)get)(b);
    }

    /// <summary>
    /// Replaces a vertex buffer's contents with fresh storage ("orphaning"): draws already handed to
    /// the driver keep the old contents, so the driver need not finish them first, as rewriting the
    /// storage in place would make it. Falls back to the in-place rewrite.
    /// </summary>
    public static void ReplaceVertexBuffer(uint vbo, void* data, int bytes)
    {
        if (GlBufferData == null)
        {
            Rlgl.UpdateVertexBuffer(vbo, data, bytes, 0);
            return;
        }
        Rlgl.EnableVertexBuffer(vbo);
        GlBufferData(ArrayBuffer, bytes, data, DynamicDraw);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Hands the calls so far to the driver without waiting for them.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null) GlFlush();
    }

    /// <summary>Waits until the driver has done every call so far (diagnostic timing only).</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFinish != null) GlFinish();
    }
}
