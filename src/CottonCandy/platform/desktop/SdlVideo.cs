using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Asks SDL (under MonoGame's window) which video driver it took. When no display server
/// answers, SDL quietly falls back to drawing off screen, which would leave a child
/// looking at nothing.
/// </summary>
public static class SdlVideo
{
    [DllImport("libSDL2-2.0.so.0")]
    static extern IntPtr SDL_GetCurrentVideoDriver();

    /// <summary>The driver's name ("x11", "wayland", "offscreen"...), or null when SDL cannot be asked.</summary>
    public static string? CurrentDriver()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try { return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>True when SDL draws nowhere visible and nobody asked it to (SDL_VIDEODRIVER unset).</summary>
    public static bool IsHeadlessFallback()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return false;
        return CurrentDriver() is "offscreen" or "dummy" or "evdev";
    }
}
