using System.Runtime.InteropServices;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// What only the X server can tell or forgive: the window's size as the server has announced it
/// (another program may have resized it since SDL last looked), and errors that Xlib would otherwise
/// answer by ending the process. Every call is a no-op (or null) off X11.
/// </summary>
public static class XServer
{
    const string Xlib = "libX11.so.6";
    const string Sdl = "libSDL2-2.0.so.0";
    const int SysWmX11 = 2;
    const int MostErrorsLogged = 5;

    [StructLayout(LayoutKind.Sequential)]
    struct SdlVersion { public byte Major, Minor, Patch; }

    [DllImport(Sdl)] static extern void SDL_GetVersion(out SdlVersion version);
    [DllImport(Sdl)] static extern int SDL_GetWindowWMInfo(IntPtr window, IntPtr info);
    [DllImport(Xlib)] static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Xlib)] static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(Xlib)] static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport(Xlib)] static extern int XSync(IntPtr display, int discard);
    [DllImport(Xlib)] static extern int XEventsQueued(IntPtr display, int mode);
    [DllImport(Xlib)] static extern int XCheckIfEvent(IntPtr display, IntPtr eventReturn, EventPredicate predicate, IntPtr arg);

    const int QueuedAfterReading = 1;
    const int ConfigureNotify = 22;
    // XConfigureEvent on 64 bits: type, serial, send_event, display, event, then the window at 40 and its width and height at 56 and 60.
    const int ConfiguredWindowAt = 40, ConfiguredWidthAt = 56, ConfiguredHeightAt = 60;
    // XEvent is a union of 24 longs.
    const int EventSize = 24 * 8;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventPredicate(IntPtr display, IntPtr xevent, IntPtr arg);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    static IntPtr display, window;
    // Kept for the life of the process: Xlib holds a raw pointer to it.
    static ErrorHandler? handler;
    static int errorsSeen;
    // Made once: Xlib calls it for each queued event while the window's size is looked for.
    static readonly EventPredicate lookAtEvent = LookAtEvent;
    static IntPtr eventBuffer;
    static int announcedWidth, announcedHeight;
    static bool announced;

    /// <summary>Finds the X window behind SDL's, and keeps X errors from ending the game; false off X11.</summary>
    public static bool Attach(IntPtr sdlWindow)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var info = Marshal.AllocHGlobal(256);
        try
        {
            for (var i = 0; i < 256; i++) Marshal.WriteByte(info, i, 0);
            SDL_GetVersion(out var version);
            Marshal.WriteByte(info, 0, version.Major);
            Marshal.WriteByte(info, 1, version.Minor);
            Marshal.WriteByte(info, 2, version.Patch);
            // SDL_SysWMinfo: the version, the subsystem at 4, then for X11 the Display* and the Window.
            if (SDL_GetWindowWMInfo(sdlWindow, info) == 0 || Marshal.ReadInt32(info, 4) != SysWmX11) return false;
            display = Marshal.ReadIntPtr(info, 8);
            window = Marshal.ReadIntPtr(info, 16);
            handler = OnError;
            XSetErrorHandler(handler);
            // The event's layout is read for 64 bits; elsewhere the server is asked.
            if (eventBuffer == IntPtr.Zero && IntPtr.Size == 8) eventBuffer = Marshal.AllocHGlobal(EventSize);
            return display != IntPtr.Zero && window != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        finally { Marshal.FreeHGlobal(info); }
    }

    /// <summary>
    /// The window's latest size as the server announced it and SDL has not read yet, or null when no
    /// new size waits (SDL has seen every size the server gave, and the window's resize handling has
    /// it) or the server cannot be asked. Read from what the server has already sent, never by a
    /// request and its reply: it is asked twice a frame, and each reply waits on the server.
    /// </summary>
    public static (int width, int height)? WindowSize()
    {
        if (display == IntPtr.Zero) return null;
        if (eventBuffer == IntPtr.Zero) return AskWindowSize();
        announced = false;
        // Takes in what has arrived without waiting, then looks over the queue and leaves every event in it for SDL.
        XEventsQueued(display, QueuedAfterReading);
        XCheckIfEvent(display, eventBuffer, lookAtEvent, IntPtr.Zero);
        return announced ? (announcedWidth, announcedHeight) : null;
    }

    /// <summary>The window's size as the server has it now, by a request and its reply, where its events cannot be read.</summary>
    static (int width, int height)? AskWindowSize()
    {
        if (XGetGeometry(display, window, out _, out _, out _, out var width, out var height, out _, out _) == 0) return null;
        return ((int)Math.Min(width, int.MaxValue), (int)Math.Min(height, int.MaxValue));
    }

    /// <summary>Notes the last new size of the window among the queued events; takes none out of the queue.</summary>
    static int LookAtEvent(IntPtr display, IntPtr xevent, IntPtr arg)
    {
        if (Marshal.ReadInt32(xevent) == ConfigureNotify && Marshal.ReadIntPtr(xevent, ConfiguredWindowAt) == window)
        {
            announcedWidth = Math.Max(0, Marshal.ReadInt32(xevent, ConfiguredWidthAt));
            announcedHeight = Math.Max(0, Marshal.ReadInt32(xevent, ConfiguredHeightAt));
            announced = true;
        }
        return 0;
    }

    /// <summary>Sizes the window on the server and waits until the server has done it, before anything draws again.</summary>
    public static void ResizeNow(int width, int height)
    {
        if (display == IntPtr.Zero) return;
        XResizeWindow(display, window, (uint)width, (uint)height);
        XSync(display, 0);
    }

    /// <summary>
    /// A failed request (a picture too large for the server, a window gone) costs that request, not
    /// the game: Xlib's own answer is to end the process, and the child's progress with it.
    /// </summary>
    static int OnError(IntPtr display, IntPtr errorEvent)
    {
        try
        {
            if (errorsSeen++ < MostErrorsLogged)
            {
                // XErrorEvent: type, display, resourceid, serial, then error_code, request_code, minor_code as bytes.
                var at = IntPtr.Size * 4;
                Log.Line("X error " + Marshal.ReadByte(errorEvent, at) + " on request " + Marshal.ReadByte(errorEvent, at + 1) + "." + Marshal.ReadByte(errorEvent, at + 2) + ", ignored");
            }
        }
        catch (Exception) { }
        return 0;
    }
}
