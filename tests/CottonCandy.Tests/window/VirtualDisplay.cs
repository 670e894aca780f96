using System.Diagnostics;

namespace CottonCandy.Tests.Window;

/// <summary>
/// One Xvfb server for the whole test run, started on first use and stopped when the run ends,
/// so that window tests need no wrapper script and share one display.
/// </summary>
public static class VirtualDisplay
{
    static readonly Lazy<string?> display = new(Start);

    /// <summary>The display name (":N") of the shared server, or null when Xvfb is not installed or will not start.</summary>
    public static string? Name => display.Value;

    public static bool Installed => File.Exists("/usr/bin/Xvfb") || GameProcess.FindOnPath("Xvfb") != null;

    static string? Start()
    {
        var xvfb = File.Exists("/usr/bin/Xvfb") ? "/usr/bin/Xvfb" : GameProcess.FindOnPath("Xvfb");
        if (xvfb is null) return null;
        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists("/tmp/.X" + n + "-lock") || File.Exists("/tmp/.X11-unix/X" + n)) continue;
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists("/tmp/.X11-unix/X" + n)) Thread.Sleep(50);
            if (server.HasExited) continue;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    server.Kill();
                    server.WaitForExit(2000);
                }
                catch (InvalidOperationException) { }
            };
            return ":" + n;
        }
        return null;
    }
}
