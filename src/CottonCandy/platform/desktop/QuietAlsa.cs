using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// ALSA's library writes its complaints straight to standard error, a couple of dozen lines on a
/// machine with no sound card, while the sound output looks for a device. The game says in one
/// line of its own that it plays silently; ALSA's lines are given a handler that drops them.
/// </summary>
public static class QuietAlsa
{
    // The handler is variadic in C; the arguments after the format are never read, so none are declared.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ErrorHandler(nint file, int line, nint function, int error, nint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetErrorHandler(nint handler);

    // Held for the whole run: ALSA keeps the pointer.
    static ErrorHandler? drop;

    public static void Apply()
    {
        if (drop != null || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return;
        drop = static (_, _, _, _, _) => { };
        Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(export)(Marshal.GetFunctionPointerForDelegate(drop));
    }
}
