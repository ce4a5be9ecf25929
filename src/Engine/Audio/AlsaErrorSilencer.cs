using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Valtorin.Engine.Audio;

/// <summary>
/// On Linux, ALSA prints its own lines to stderr when OpenAL probes a machine without a sound card. The game
/// reports a missing device in one warning of its own, so ALSA's error printer is replaced by one that says nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }
        done = true;
        if (NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr fn))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)fn;
            set(&Ignore);
        }
    }

    // ALSA's handler is variadic; the named arguments come first, so a callee that reads only those is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
