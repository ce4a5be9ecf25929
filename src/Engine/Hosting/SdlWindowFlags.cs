using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Reads SDL's window flags from the SDL2 library MonoGame ships, because MonoGame does not report minimising,
/// and switches SDL's screen saver. If the library or a function cannot be found the window is taken as never
/// minimised (one warning) and the screen saver is left as it is.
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
        Find();
        return getWindowFlags != null && sdlWindow != IntPtr.Zero && (getWindowFlags(sdlWindow) & Minimized) != 0;
    }

    /// <summary>Lets the screen blank and sleep, or keeps it on, while the game runs. Nothing when SDL is missing.</summary>
    public static void SetScreenSaver(bool allowed)
    {
        Find();
        delegate* unmanaged[Cdecl]<void> fn = allowed ? enableScreenSaver : disableScreenSaver;
        if (fn != null)
        {
            fn();
        }
    }

    private static void Find()
    {
        if (looked)
        {
            return;
        }
        looked = true;
        getWindowFlags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowFlags");
        disableScreenSaver = (delegate* unmanaged[Cdecl]<void>)SdlLibrary.Export("SDL_DisableScreenSaver");
        enableScreenSaver = (delegate* unmanaged[Cdecl]<void>)SdlLibrary.Export("SDL_EnableScreenSaver");
        if (getWindowFlags == null)
        {
            Log.Warning("SDL_GetWindowFlags not found: minimising the window is not reported.");
        }
    }
}
