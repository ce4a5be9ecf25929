using System.Drawing;
using System.Runtime.InteropServices;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// The displays and the window's display, from the SDL2 library MonoGame ships (MonoGame names only the primary
/// display's mode). Without SDL or a function of it: no displays and display 0, so the window memory keeps to the
/// size limits alone.
/// </summary>
internal static unsafe class SdlDisplays
{
    private static delegate* unmanaged[Cdecl]<int> getNumVideoDisplays;
    private static delegate* unmanaged[Cdecl]<int, SdlRect*, int> getDisplayBounds;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> getWindowDisplayIndex;
    private static delegate* unmanaged[Cdecl]<byte*, byte*, int> setHint;
    private static delegate* unmanaged[Cdecl]<byte*, byte*, int, int> setEnv;
    private static bool looked;

    /// <summary>Every display's bounds in desktop pixels, the primary first. Allocates; at start and at exit only.</summary>
    public static List<Rectangle> Bounds()
    {
        Find();
        var all = new List<Rectangle>();
        if (getNumVideoDisplays == null || getDisplayBounds == null)
        {
            return all;
        }
        int n = getNumVideoDisplays();
        for (int i = 0; i < n; i++)
        {
            SdlRect r;
            if (getDisplayBounds(i, &r) == 0 && r.W > 0 && r.H > 0)
            {
                all.Add(new Rectangle(r.X, r.Y, r.W, r.H));
            }
        }
        return all;
    }

    /// <summary>The index of the display the window is on, or 0 when SDL cannot say.</summary>
    public static int DisplayOf(IntPtr sdlWindow)
    {
        Find();
        return getWindowDisplayIndex == null || sdlWindow == IntPtr.Zero ? 0 : Math.Max(0, getWindowDisplayIndex(sdlWindow));
    }

    /// <summary>Sets an SDL hint, and the variable of that name in SDL's view of the environment (SDL reads some
    /// settings, such as X11's window class, only from there); before SDL makes its window for those the window reads.
    /// False without SDL.</summary>
    public static bool SetHint(string name, string value)
    {
        Find();
        if (setHint == null || setEnv == null)
        {
            return false;
        }
        byte[] n = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        byte[] v = System.Text.Encoding.UTF8.GetBytes(value + "\0");
        fixed (byte* pn = n, pv = v)
        {
            // SDL_SetHint reports false when the variable is set, as it now is: the variable's success is the answer.
            setHint(pn, pv);
            return setEnv(pn, pv, 1) == 0;
        }
    }

    private static void Find()
    {
        if (looked)
        {
            return;
        }
        looked = true;
        getNumVideoDisplays = (delegate* unmanaged[Cdecl]<int>)SdlLibrary.Export("SDL_GetNumVideoDisplays");
        getDisplayBounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)SdlLibrary.Export("SDL_GetDisplayBounds");
        getWindowDisplayIndex = (delegate* unmanaged[Cdecl]<IntPtr, int>)SdlLibrary.Export("SDL_GetWindowDisplayIndex");
        setHint = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)SdlLibrary.Export("SDL_SetHint");
        setEnv = (delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)SdlLibrary.Export("SDL_setenv");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }
}
