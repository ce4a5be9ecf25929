using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Gives the window its icon: an SVG rasterised to RGBA and handed to SDL_SetWindowIcon as an SDL surface, on the
/// SDL2 library MonoGame ships (MonoGame sets no icon of its own on Linux). A missing SVG or SDL function is one
/// warning and the window keeps the system's icon.
/// </summary>
internal static unsafe class SdlWindowIcon
{
    /// <summary>The icon's side in pixels: window managers scale it down for title bars and task switchers.</summary>
    public const int Size = 128;

    /// <summary>The icon's pixels (<see cref="Size"/>², RGBA, straight alpha) from the SVG file, or null with an
    /// error line; through the raster cache in <paramref name="cacheFolder"/> when there is one. Any thread.</summary>
    public static byte[]? Rasterize(string svgPath, string? cacheFolder = null) =>
        IconImage.StraightRgba(svgPath, Size, cacheFolder == null ? null : new RasterDiskCache(cacheFolder));

    /// <summary>Sets the icon of <paramref name="sdlWindow"/> from pixels made by <see cref="Rasterize"/>; null leaves
    /// the system's. The window's thread.</summary>
    public static bool Set(IntPtr sdlWindow, byte[]? rgba)
    {
        var create = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, IntPtr>)SdlLibrary.Export("SDL_CreateRGBSurfaceFrom");
        var setIcon = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)SdlLibrary.Export("SDL_SetWindowIcon");
        var free = (delegate* unmanaged[Cdecl]<IntPtr, void>)SdlLibrary.Export("SDL_FreeSurface");
        if (create == null || setIcon == null || free == null || sdlWindow == IntPtr.Zero)
        {
            Log.Warning("SDL_SetWindowIcon not found: the window keeps the system's icon.");
            return false;
        }
        if (rgba == null)
        {
            return false;
        }
        fixed (byte* pixels = rgba)
        {
            // Bytes R, G, B, A in memory: the masks of a little-endian 32-bit pixel (SDL reads them as such).
            IntPtr surface = BitConverter.IsLittleEndian
                ? create(pixels, Size, Size, 32, Size * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000)
                : create(pixels, Size, Size, 32, Size * 4, 0xFF000000, 0x00FF0000, 0x0000FF00, 0x000000FF);
            if (surface == IntPtr.Zero)
            {
                Log.Warning("SDL could not make the window icon's surface: the window keeps the system's icon.");
                return false;
            }
            setIcon(sdlWindow, surface); // SDL copies the pixels
            free(surface);
        }
        return true;
    }
}
