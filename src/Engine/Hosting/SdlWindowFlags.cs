using System.Runtime.InteropServices;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Reads SDL's window flags from the SDL2 library MonoGame ships, because MonoGame does not report minimising.
/// If the library or the function cannot be found the window is taken as never minimised (one warning).
/// </summary>
internal static unsafe class SdlWindowFlags
{
    private const uint Minimized = 0x40;

    private static delegate* unmanaged[Cdecl]<IntPtr, uint> getWindowFlags;
    private static delegate* unmanaged[Cdecl]<void> disableScreenSaver;
    private static delegate* unmanaged[Cdecl]<void> enableScreenSaver;
    private static bool looked;

    /// <summary>True when SDL says the window is minimised. Allocates nothing after the first call.</summary>
    public static bool IsMinimized(IntPtr sdlWindow)
    {
        if (!looked)
        {
            looked = true;
            Find();
        }
        return getWindowFlags != null && sdlWindow != IntPtr.Zero && (getWindowFlags(sdlWindow) & Minimized) != 0;
    }

    /// <summary>Lets the screen blank and sleep, or keeps it on, while the game runs. Nothing when SDL is missing.</summary>
    public static void SetScreenSaver(bool allowed)
    {
        if (!looked)
        {
            looked = true;
            Find();
        }
        delegate* unmanaged[Cdecl]<void> fn = allowed ? enableScreenSaver : disableScreenSaver;
        if (fn != null)
        {
            fn();
        }
    }

    private static void Find()
    {
        foreach (string candidate in Candidates())
        {
            if (NativeLibrary.TryLoad(candidate, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out IntPtr fn))
            {
                getWindowFlags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)fn;
                if (NativeLibrary.TryGetExport(lib, "SDL_DisableScreenSaver", out IntPtr off) && NativeLibrary.TryGetExport(lib, "SDL_EnableScreenSaver", out IntPtr on))
                {
                    disableScreenSaver = (delegate* unmanaged[Cdecl]<void>)off;
                    enableScreenSaver = (delegate* unmanaged[Cdecl]<void>)on;
                }
                return;
            }
        }
        Log.Warning("SDL_GetWindowFlags not found: minimising the window is not reported.");
    }

    private static IEnumerable<string> Candidates()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-")
            + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant());
        string baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "runtimes", rid, "native", name);
        yield return Path.Combine(baseDir, name);
        yield return name;
    }
}
