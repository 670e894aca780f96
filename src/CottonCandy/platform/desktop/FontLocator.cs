/*
 * Looks for a label font in a way chosen by operating system: Windows and macOS try fixed paths,
 * and any other system asks fontconfig's fc-match before its own fixed paths. Each candidate must
 * pass IsUsable, and a failed command counts as no answer, so the search moves on. Nothing is
 * remembered between calls.
 */
using System.ComponentModel;
using System.Diagnostics;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Desktop;

/// <summary>Finds a bold sans-serif font file on this computer for the game's labels.</summary>
public static class FontLocator
{
    /// <summary>
    /// Lower case with the dot, the form IsUsable compares against.
    /// </summary>
    static readonly string[] usable = [".ttf", ".otf", ".ttc"];

    /// <summary>The font file's path, or null (having logged what to install) when there is none.</summary>
    public static string? FindBoldSans()
    {
        var found = OperatingSystem.IsWindows() ? Windows() : OperatingSystem.IsMacOS() ? MacOs() : FontConfig();
        if (found != null) return found;
        Log.Problem("No font found for the labels (text will not be drawn): install fonts-dejavu-core and fontconfig");
        return null;
    }

    static string? FontConfig()
    {
        // From most to least wanted; the last pattern gives up on bold. fc-match answers with its
        // nearest font, so the file may be of another family than the one asked for.
        foreach (var pattern in new[] { "DejaVu Sans:bold", "sans-serif:bold", "sans-serif" })
        {
            var file = Run("fc-match", "-f", "%{file}", pattern);
            if (IsUsable(file)) return file;
        }
        return Existing("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf");
    }

    static string? Windows()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return Existing(Path.Combine(folder, "arialbd.ttf"), Path.Combine(folder, "segoeuib.ttf"), Path.Combine(folder, "verdanab.ttf"));
    }

    static string? MacOs() => Existing("/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf", "/System/Library/Fonts/Helvetica.ttc");

    /// <summary>
    /// The order of the paths is the order of preference.
    /// </summary>
    static string? Existing(params string[] paths) => paths.FirstOrDefault(IsUsable);

    static bool IsUsable(string? path) => !string.IsNullOrEmpty(path) && usable.Contains(Path.GetExtension(path).ToLowerInvariant()) && File.Exists(path);

    static string? Run(string program, params string[] arguments)
    {
        try
        {
            // Redirecting needs UseShellExecute off. ArgumentList keeps "DejaVu Sans:bold" one
            // argument despite its space.
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            // ExitCode throws InvalidOperationException if the process outlasted the wait, and the
            // catch turns that into null.
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException) { return null; }
    }
}
