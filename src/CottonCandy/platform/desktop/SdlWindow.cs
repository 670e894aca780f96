using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// What MonoGame does not offer for its SDL window: a minimum size, an icon, the minimized
/// state, the displays' bounds, the pointer as the window sees it and the video driver SDL
/// took. Every call is a no-op (or null) where SDL cannot be asked.
/// </summary>
public static class SdlWindow
{
    const string Library = "libSDL2-2.0.so.0";
    const uint Minimized = 0x40;
    // Bytes R, G, B, A in memory on every machine.
    const uint PixelFormatRgba32 = 0x16762004;

    [StructLayout(LayoutKind.Sequential)]
    struct SdlRect { public int X, Y, W, H; }

    [DllImport(Library)] static extern void SDL_SetWindowMinimumSize(IntPtr window, int width, int height);
    [DllImport(Library)] static extern void SDL_SetWindowMaximumSize(IntPtr window, int width, int height);
    [DllImport(Library)] static extern uint SDL_GetWindowFlags(IntPtr window);
    [DllImport(Library)] static extern void SDL_SetWindowIcon(IntPtr window, IntPtr surface);
    [DllImport(Library)] static extern IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);
    [DllImport(Library)] static extern void SDL_FreeSurface(IntPtr surface);
    [DllImport(Library)] static extern int SDL_GetNumVideoDisplays();
    [DllImport(Library)] static extern int SDL_GetDisplayBounds(int display, out SdlRect bounds);
    [DllImport(Library)] static extern int SDL_GetWindowDisplayIndex(IntPtr window);
    [DllImport(Library)] static extern uint SDL_GetMouseState(out int x, out int y);
    [DllImport(Library)] static extern IntPtr SDL_GetCurrentVideoDriver();
    [DllImport(Library)] static extern void SDL_AddEventWatch(EventWatch filter, IntPtr userdata);
    [DllImport(Library)] static extern uint SDL_GetWindowID(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventWatch(IntPtr userdata, IntPtr sdlEvent);

    const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const uint TouchMouseId = uint.MaxValue;
    const byte LeftButton = 1;

    // Kept for the life of the process: SDL holds a raw pointer to it.
    static EventWatch? pointerWatch;

    static bool unavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

    /// <summary>Runs the call unless SDL is known to be missing; false when it is.</summary>
    static bool Try(Action call)
    {
        if (unavailable) return false;
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    /// <summary>The sizes a window manager lets the window take; a window pulled past them anyway is sized back by the game.</summary>
    public static void SetSizeLimits(IntPtr window, (int width, int height) smallest, (int width, int height) largest) => Try(() =>
    {
        SDL_SetWindowMinimumSize(window, smallest.width, smallest.height);
        SDL_SetWindowMaximumSize(window, largest.width, largest.height);
    });

    /// <summary>True while the window is minimized (not merely hidden, as it is before it first shows).</summary>
    public static bool IsMinimized(IntPtr window)
    {
        if (unavailable) return false;
        try { return (SDL_GetWindowFlags(window) & Minimized) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    /// <summary>Sets the window's icon from straight (not premultiplied) RGBA bytes, top row first.</summary>
    public static bool SetIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        var set = false;
        Try(() =>
        {
            var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                // SDL copies the pixels into the window's icon, so the surface can go at once.
                var surface = SDL_CreateRGBSurfaceWithFormatFrom(pin.AddrOfPinnedObject(), width, height, 32, width * 4, PixelFormatRgba32);
                if (surface == IntPtr.Zero) return;
                SDL_SetWindowIcon(window, surface);
                SDL_FreeSurface(surface);
                set = true;
            }
            finally { pin.Free(); }
        });
        return set;
    }

    /// <summary>The bounds of every display, the first one first; empty where SDL cannot say.</summary>
    public static IReadOnlyList<Rectangle> Displays()
    {
        var displays = new List<Rectangle>();
        Try(() =>
        {
            var count = SDL_GetNumVideoDisplays();
            for (var i = 0; i < count; i++)
                if (SDL_GetDisplayBounds(i, out var r) == 0 && r.W > 0 && r.H > 0) displays.Add(new Rectangle(r.X, r.Y, r.W, r.H));
        });
        return displays;
    }

    /// <summary>The bounds of the display the window is on, or null where SDL cannot say.</summary>
    public static Rectangle? DisplayOf(IntPtr window)
    {
        Rectangle? found = null;
        Try(() =>
        {
            var index = SDL_GetWindowDisplayIndex(window);
            if (index >= 0 && SDL_GetDisplayBounds(index, out var r) == 0 && r.W > 0 && r.H > 0) found = new Rectangle(r.X, r.Y, r.W, r.H);
        });
        return found;
    }

    /// <summary>
    /// The pointer in window pixels, or null when SDL cannot be asked. SDL keeps this from the
    /// window's own motion events, so it follows a pointer that was warped (xdotool, remote
    /// desktops, accessibility tools) as well as one that was moved. Asked every frame: no lambda.
    /// </summary>
    public static (int x, int y)? MousePosition()
    {
        if (unavailable) return null;
        try
        {
            SDL_GetMouseState(out var x, out var y);
            return (x, y);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    /// <summary>
    /// Calls <paramref name="seen"/> with every move, press and release of the mouse's left button
    /// over the window, in the order the system sent them, as SDL takes them from the queue: a
    /// click shorter than a frame is seen whole. Mouse events that SDL makes up from a touch are
    /// left out (the touch panel has those). False where SDL cannot be asked.
    /// </summary>
    public static bool WatchPointer(IntPtr window, Action<PointerEventKind, int, int> seen)
    {
        if (pointerWatch != null) return false;
        return Try(() =>
        {
            var id = SDL_GetWindowID(window);
            pointerWatch = (_, e) =>
            {
                // SDL_MouseMotionEvent and SDL_MouseButtonEvent: type, timestamp, windowID, which, then button or state, x at 20, y at 24.
                var type = (uint)Marshal.ReadInt32(e, 0);
                if (type is < MouseMotion or > MouseButtonUp) return 1;
                if ((uint)Marshal.ReadInt32(e, 8) != id || (uint)Marshal.ReadInt32(e, 12) == TouchMouseId) return 1;
                if (type != MouseMotion && Marshal.ReadByte(e, 16) != LeftButton) return 1;
                var kind = type switch { MouseButtonDown => PointerEventKind.Down, MouseButtonUp => PointerEventKind.Up, _ => PointerEventKind.Move };
                // Nothing may unwind into SDL's C code.
                try { seen(kind, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)); }
                catch (Exception) { }
                return 1;
            };
            SDL_AddEventWatch(pointerWatch, IntPtr.Zero);
        });
    }

    /// <summary>The driver's name ("x11", "wayland", "offscreen"...), or null when SDL cannot be asked.</summary>
    public static string? CurrentDriver()
    {
        string? driver = null;
        Try(() => driver = Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()));
        return driver;
    }

    /// <summary>
    /// True when SDL draws nowhere visible and nobody asked it to (SDL_VIDEODRIVER unset): when no
    /// display server answers, SDL quietly falls back to drawing off screen, which would leave a
    /// child looking at nothing.
    /// </summary>
    public static bool IsHeadlessFallback()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return false;
        return CurrentDriver() is "offscreen" or "dummy" or "evdev";
    }
}
