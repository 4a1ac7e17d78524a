using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// The sound library's ALSA back end prints its own errors to standard error (some 35 lines when
/// there is no sound card) while the window library looks for a device. This holds them back while
/// the device opens, through ALSA's error handler, and gives ALSA its own printing back afterwards,
/// so later errors stay visible. Does nothing where ALSA is not installed. Main thread only.
/// </summary>
internal static unsafe class AlsaErrors
{
    const string Library = "libasound.so.2";

    // int snd_lib_error_set_handler(snd_lib_error_handler_t handler); null restores ALSA's own printing.
    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> setHandler;
    static bool looked;

    /// <summary>Holds ALSA's error lines back until <see cref="Restore"/>.</summary>
    public static void Silence()
    {
        var set = SetHandler();
        if (set != null) set(&Ignore);
    }

    /// <summary>ALSA prints its errors again.</summary>
    public static void Restore()
    {
        var set = SetHandler();
        if (set != null) set(null);
    }

    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> SetHandler()
    {
        if (looked) return setHandler;
        looked = true;
        // The same library the sound library opens by this name, so the handler is the one it uses.
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)fn;
        return setHandler;
    }

    // ALSA's handler also takes printf arguments after the format; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
