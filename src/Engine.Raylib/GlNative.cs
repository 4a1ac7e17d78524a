using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// The few OpenGL 1.x calls that raylib does not wrap (a depth texture's comparison mode, waiting for
/// the driver to finish), taken from the system's OpenGL library, which every desktop exports them
/// from. Missing entries leave the callers on their fallbacks.
/// </summary>
internal static unsafe class GlNative
{
    const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    static readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    static readonly delegate* unmanaged<void> finish;


    static GlNative()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var p)) texParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) finish = (delegate* unmanaged<void>)f;

            break;
        }
    }

    /// <summary>Whether depth textures can be made to compare (hardware-filtered shadow lookups).</summary>
    public static bool CanCompare => texParameteri != null;

    /// <summary>Makes a depth texture answer lookups with "reference ≤ stored" tests (a shadow sampler's way).</summary>
    public static void EnableDepthCompare(uint texture)
    {
        if (texParameteri == null) return;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, (int)LessOrEqual);
        Rlgl.DisableTexture();
    }

    /// <summary>Waits until the driver has done every call so far (diagnostic timing only).</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
    }
}
