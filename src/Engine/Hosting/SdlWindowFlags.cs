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
    private static bool looked;

    /// <summary>True when SDL says the window is minimised. Allocates nothing after the first call.</summary>
    public static bool IsMinimized(IntPtr sdlWindow)
    {
        if (!looked)
        {
            looked = true;
            getWindowFlags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowFlags");
            if (getWindowFlags == null)
            {
                Log.Warning("SDL_GetWindowFlags not found: minimising the window is not reported.");
            }
        }
        return getWindowFlags != null && sdlWindow != IntPtr.Zero && (getWindowFlags(sdlWindow) & Minimized) != 0;
    }
}
