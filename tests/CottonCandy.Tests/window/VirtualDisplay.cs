using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace CottonCandy.Tests.Window;

/// <summary>
/// A pool of Xvfb servers: each running window game takes a display of its own and gives it back
/// when it ends, so window tests run side by side without seeing each other's windows. The
/// servers are stopped (with their lock files and sockets) when the run ends.
/// </summary>
public static class VirtualDisplay
{
    static readonly object gate = new();
    static readonly Stack<Server> idle = new();
    static readonly List<Server> running = [];

    static VirtualDisplay() => AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();

    static string? Program => File.Exists("/usr/bin/Xvfb") ? "/usr/bin/Xvfb" : GameProcess.FindOnPath("Xvfb");

    public static bool Installed => Program != null;

    /// <summary>A display no other game is using, or null when Xvfb is not installed or will not start.</summary>
    public static Lease? Take()
    {
        lock (gate)
            if (idle.TryPop(out var ready)) return new Lease(ready);
        var server = Server.Start();
        if (server is null) return null;
        lock (gate) running.Add(server);
        return new Lease(server);
    }

    /// <summary>Stops every server the pool started.</summary>
    public static void StopAll()
    {
        Server[] all;
        lock (gate)
        {
            all = [.. running];
            running.Clear();
            idle.Clear();
        }
        foreach (var server in all) server.Stop();
    }

    static void GiveBack(Server server, bool clean)
    {
        if (clean && server.Alive)
        {
            lock (gate)
                if (running.Contains(server))
                {
                    idle.Push(server);
                    return;
                }
        }
        // A game that failed half-way may have left a button or key held: that server goes.
        lock (gate) running.Remove(server);
        server.Stop();
    }

    /// <summary>One game's hold on a display.</summary>
    public sealed class Lease(Server server) : IDisposable
    {
        bool returned;

        /// <summary>The display name, ":N".</summary>
        public string Name => server.Name;

        /// <summary>Set when the test using the display failed; the display is then not handed on.</summary>
        public bool Troubled { get; set; }

        public void Dispose()
        {
            if (returned) return;
            returned = true;
            GiveBack(server, !Troubled);
        }
    }

    public sealed class Server
    {
        readonly Process process;
        readonly int number;

        Server(Process process, int number)
        {
            this.process = process;
            this.number = number;
        }

        public string Name => ":" + number.ToString(CultureInfo.InvariantCulture);

        public bool Alive => !process.HasExited;

        /// <summary>Starts Xvfb on the first free display; the server picks it itself, so two runs at once never collide.</summary>
        internal static Server? Start()
        {
            if (Program is not { } xvfb) return null;
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
                var process = Process.Start(start)!;
                process.ErrorDataReceived += (_, _) => { };
                process.BeginErrorReadLine();
                var line = process.StandardOutput.ReadLineAsync();
                if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    var server = new Server(process, n);
                    // The socket is there once the server listens.
                    var ready = Stopwatch.StartNew();
                    while (!File.Exists(server.Socket) && !process.HasExited && ready.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
                    if (!process.HasExited) return server;
                }
                new Server(process, -1).Stop();
            }
            return null;
        }

        string LockFile => "/tmp/.X" + number.ToString(CultureInfo.InvariantCulture) + "-lock";
        string Socket => "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);

        /// <summary>Asks the server to end (SIGTERM lets it remove its lock file and socket), kills it if it will not, and removes what it left.</summary>
        internal void Stop()
        {
            try
            {
                if (!process.HasExited)
                {
                    _ = kill(process.Id, 15);
                    if (!process.WaitForExit(3000))
                    {
                        process.Kill();
                        process.WaitForExit(3000);
                    }
                }
            }
            catch (InvalidOperationException) { }
            if (number < 0) return;
            // Only our server's files: the lock names the pid that took it.
            if (File.Exists(LockFile) && int.TryParse(SafeRead(LockFile).Trim(), out var owner) && owner == process.Id)
            {
                TryDelete(LockFile);
                TryDelete(Socket);
            }
            process.Dispose();
        }

        static string SafeRead(string path)
        {
            try { return File.ReadAllText(path); }
            catch (IOException) { return ""; }
            catch (UnauthorizedAccessException) { return ""; }
        }

        static void TryDelete(string path)
        {
            try { File.Delete(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int signal);
    }
}
