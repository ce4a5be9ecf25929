using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Hands every left-button press and release SDL reports to a <see cref="WindowInputSource"/>, through an SDL event
/// watch. MonoGame only lets the button be sampled once a frame, so a click that goes down and up between two
/// frames (a touchpad tap, a fast click) would be lost. The watch runs while SDL queues the event (on the thread
/// that pumps the window's events, the frame thread) and allocates nothing.
/// </summary>
internal sealed unsafe class SdlMouseButtonWatch : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, MouseButtonEvent*, int>, IntPtr, void> delWatch;
    private GCHandle target;

    private SdlMouseButtonWatch(IntPtr add, IntPtr del, WindowInputSource input)
    {
        delWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, MouseButtonEvent*, int>, IntPtr, void>)del;
        target = GCHandle.Alloc(input);
        var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, MouseButtonEvent*, int>, IntPtr, void>)add;
        addWatch(&OnEvent, GCHandle.ToIntPtr(target));
    }

    /// <summary>Starts watching, or returns null (one warning) when SDL's functions cannot be found; the button is
    /// then sampled once a frame.</summary>
    public static SdlMouseButtonWatch? Start(WindowInputSource input)
    {
        IntPtr add = SdlLibrary.Export("SDL_AddEventWatch");
        IntPtr del = SdlLibrary.Export("SDL_DelEventWatch");
        if (add == IntPtr.Zero || del == IntPtr.Zero)
        {
            Log.Warning("SDL_AddEventWatch not found: mouse clicks are sampled once a frame, so the shortest may be missed.");
            return null;
        }
        return new SdlMouseButtonWatch(add, del, input);
    }

    public void Dispose()
    {
        if (target.IsAllocated)
        {
            delWatch(&OnEvent, GCHandle.ToIntPtr(target));
            target.Free();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, MouseButtonEvent* e)
    {
        // Every event type passes here; only the first field is common to all, so nothing else is read before it.
        if ((e->Type == MouseButtonDown || e->Type == MouseButtonUp) && e->Button == LeftButton
            && GCHandle.FromIntPtr(userData).Target is WindowInputSource input)
        {
            input.NoteMouseButton(e->Type == MouseButtonDown, e->X, e->Y);
        }
        return 1;
    }

    /// <summary>SDL_MouseButtonEvent, as laid out in SDL2's SDL_events.h.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MouseButtonEvent
    {
        public uint Type;
        public uint Timestamp;
        public uint WindowId;
        public uint Which;
        public byte Button;
        public byte State;
        public byte Clicks;
        public byte Padding;
        public int X;
        public int Y;
    }
}
