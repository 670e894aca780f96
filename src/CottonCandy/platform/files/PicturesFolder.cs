using System.Diagnostics;

namespace CottonCandy.Platform.Files;

/// <summary>The user's own pictures folder, where a grown-up may keep a copy of a picture.</summary>
public static class PicturesFolder
{
    /// <summary>Set by tests: the folder to use instead of the user's.</summary>
    public static string? Override;

    /// <summary>
    /// What <c>xdg-user-dir PICTURES</c> answers, when that is an absolute folder that exists other
    /// than the home folder; else ~/Pictures. The tool runs without a shell, and its answer is only used as a folder.
    /// </summary>
    public static string Find()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Override is { } chosen) return chosen;
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && AskXdg(home) is { } xdg) return xdg;
        return Path.Combine(home, "Pictures");
    }

    /// <summary>The tool answers the home folder itself when no pictures folder is set: that is no answer.</summary>
    static bool IsHome(string folder, string home) =>
        home.Length > 0 && Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home));

    static string? AskXdg(string home)
    {
        var start = new ProcessStartInfo("xdg-user-dir")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("PICTURES");
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            _ = process.StandardError.ReadToEndAsync();
            var answer = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            var line = answer.Result.Trim();
            if (process.ExitCode != 0 || line.Contains('\n') || !Path.IsPathFullyQualified(line) || !Directory.Exists(line) || IsHome(line, home)) return null;
            return line;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
