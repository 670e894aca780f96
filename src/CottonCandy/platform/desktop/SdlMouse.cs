using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Asks SDL (under MonoGame's window) where the pointer is in the window with mouse focus.
/// SDL keeps this from the window's own motion events, so it follows a pointer that was
/// warped (xdotool, remote desktops, accessibility tools) as well as one that was moved.
/// </summary>
public static class SdlMouse
{
    [DllImport("libSDL2-2.0.so.0")]
    static extern uint SDL_GetMouseState(out int x, out int y);

    static bool unavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

    /// <summary>The pointer in window pixels, or null when SDL cannot be asked.</summary>
    public static (int x, int y)? WindowPosition()
    {
        if (unavailable) return null;
        try
        {
            SDL_GetMouseState(out var x, out var y);
            return (x, y);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Asked once: the library will not appear later.
            unavailable = true;
            return null;
        }
    }
}
