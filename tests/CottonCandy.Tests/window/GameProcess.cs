using System.Diagnostics;
using System.Text;
using CottonCandy.Data;
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Window;

/// <summary>
/// Starts the built game as a child process with a script, its own data, state and shots
/// folders, on a virtual display of its own (from <see cref="VirtualDisplay"/>'s pool). A test
/// runs it to its end, or starts it and acts on the lines it writes while it plays.
/// (MonoGame cannot run two games in one process, so every window test is a process of its own.)
/// When the test fails its files are kept (see <see cref="WindowEvidence"/>).
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    readonly TempFolder folder = new();
    readonly List<string> error = [];
    readonly StringBuilder output = new();
    Process? process;
    bool errorClosed;
    bool keep;
    bool finished;
    VirtualDisplay.Lease? lease;

    /// <summary>Games on the one real display (no Xvfb here) take turns.</summary>
    static readonly SemaphoreSlim realDisplay = new(1, 1);
    bool holdsRealDisplay;

    /// <summary>True when a test runner decides whether the files stay (they do when the test fails).</summary>
    readonly bool watched;

    /// <summary>A game with a script; unless <paramref name="offers"/>, its home screen is quiet (the privacy notice read, today's reward taken).</summary>
    public GameProcess(string script, bool offers = false)
    {
        ScriptPath = folder.File("script.txt");
        File.WriteAllText(ScriptPath, script);
        ShotsFolder = folder.File("shots");
        DataFolder = folder.File("data");
        watched = WindowEvidence.Watch(this);
        if (offers) return;
        var store = OpenStore();
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(DateTime.Now));
        store.Save();
    }

    /// <summary>The game's preference store in its data folder, to set up before it starts or read after it ends.</summary>
    public PreferenceStore OpenStore()
    {
        Directory.CreateDirectory(DataFolder);
        return PreferenceStore.Open(Path.Combine(DataFolder, Path.GetFileName(PreferenceKeys.DefaultStorePath)), PreferenceKeys.Schema);
    }

    public string ScriptPath { get; set; }

    /// <summary>True (the default) starts the game with --verbose: the tests follow it through its log lines on standard error.</summary>
    public bool Verbose { get; set; } = true;

    /// <summary>More environment for the game (for example to send its sound to a file).</summary>
    public Dictionary<string, string> Environment { get; } = [];
    public string ShotsFolder { get; }
    public string DataFolder { get; }

    /// <summary>The game's XDG_STATE_HOME, and the log file it writes there.</summary>
    public string StateFolder => folder.File("state");
    public string LogFile => Path.Combine(StateFolder, "cotton-candy", "game.log");
    public int ExitCode { get; private set; } = -1;

    /// <summary>What the game has written to standard error so far.</summary>
    public string StandardError => string.Concat(ErrorLines().Select(l => l + "\n"));
    public string StandardOutput { get; private set; } = "";

    public static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>True from the start until the game's display is given back: a picture of it tells what the test saw.</summary>
    internal bool OnDisplay => process != null;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? CannotRun => HasDisplay || VirtualDisplay.Installed ? null : "No DISPLAY and no Xvfb: install xvfb (apt-get install xvfb) to run the window tests";

    /// <summary>The game's dll: beside the tests when it was copied with its runtime files, else in the game's own build folder.</summary>
    public static string GameDll
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var beside = Path.Combine(here, "CottonCandy.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(here, "CottonCandy.runtimeconfig.json"))) return beside;
            var output = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = output.Parent!.Name;
            return Path.GetFullPath(Path.Combine(output.FullName, "..", "..", "..", "..", "..", "src", "CottonCandy", "bin", configuration, "net10.0", "CottonCandy.dll"));
        }
    }

    /// <summary>Runs the game to its end; extra arguments go after the script, shots and data options.</summary>
    public GameProcess Run(params string[] extraArguments) => Run(DefaultTimeout, extraArguments);

    public GameProcess Run(TimeSpan timeout, params string[] extraArguments)
    {
        Start(extraArguments);
        return Finish(timeout);
    }

    /// <summary>The X display the game runs on.</summary>
    public string Display { get; private set; } = "";

    /// <summary>True once the started game has ended.</summary>
    public bool Ended => process is { HasExited: true };

    /// <summary>The game's process id, once started.</summary>
    public int ProcessId => process?.Id ?? throw new InvalidOperationException("the game has not started");

    static readonly Lazy<bool> DefaultSignals = new(() =>
    {
        try
        {
            using var env = Process.Start(new ProcessStartInfo("env") { ArgumentList = { "--default-signal=INT", "true" }, UseShellExecute = false, RedirectStandardError = true })!;
            env.StandardError.ReadToEnd();
            env.WaitForExit();
            return env.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    /// <summary>Starts the game and returns at once; its standard error can be waited on line by line.</summary>
    public GameProcess Start(params string[] extraArguments)
    {
        Assert.True(process is null, "the game was already started");
        var dll = GameDll;
        Assert.True(File.Exists(dll), "game not built at " + dll);
        // A suite started in the background (nohup, or "&" in a script) passes its ignored SIGHUP and
        // SIGINT on to every child, and the game rightly keeps them ignored: the game starts with the
        // closing signals as a terminal would give them.
        var start = new ProcessStartInfo(DefaultSignals.Value ? "env" : "dotnet");
        if (DefaultSignals.Value) foreach (var a in new[] { "--default-signal=HUP,INT,TERM", "dotnet" }) start.ArgumentList.Add(a);
        if (VirtualDisplay.Installed)
        {
            lease = VirtualDisplay.Take();
            Assert.True(lease != null, "the virtual display (Xvfb) would not start");
            start.Environment["DISPLAY"] = Display = lease.Name;
        }
        else
        {
            realDisplay.Wait();
            holdsRealDisplay = true;
            Display = System.Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        }
        foreach (var a in new[] { dll, "--script", ScriptPath, "--shots", ShotsFolder, "--data", DataFolder, "--ads", "unavailable" }) start.ArgumentList.Add(a);
        if (Verbose) start.ArgumentList.Add("--verbose");
        foreach (var a in extraArguments) start.ArgumentList.Add(a);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        start.Environment["XDG_STATE_HOME"] = StateFolder;
        // Mesa's software renderer starts a thread per core in every game; with several games at once a few each go further.
        if (System.Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) start.Environment["LP_NUM_THREADS"] = "2";
        start.Environment["XDG_DATA_HOME"] = folder.File("xdg-data");
        foreach (var (key, value) in Environment) start.Environment[key] = value;

        process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (error)
            {
                if (e.Data != null) error.Add(e.Data);
                else errorClosed = true;
                Monitor.PulseAll(error);
            }
        };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return this;
    }

    /// <summary>Waits until the game writes this line (whole, to standard error); false when it ends or the time runs out first.</summary>
    public bool WaitForLine(string line, TimeSpan timeout) => WaitForLine(l => l == line, timeout) != null;

    /// <summary>How many lines the game has written to standard error so far.</summary>
    public int LinesWritten
    {
        get { lock (error) return error.Count; }
    }

    /// <summary>Waits for a line on standard error, after the first <paramref name="after"/> lines, that <paramref name="wanted"/> takes; null when the game ends or the time runs out first.</summary>
    public string? WaitForLine(Func<string, bool> wanted, TimeSpan timeout, int after = 0)
    {
        var until = DateTime.UtcNow + timeout;
        var seen = after;
        lock (error)
        {
            while (true)
            {
                for (; seen < error.Count; seen++)
                    if (wanted(error[seen])) return error[seen];
                var left = until - DateTime.UtcNow;
                if (errorClosed || left <= TimeSpan.Zero) return null;
                Monitor.Wait(error, left);
            }
        }
    }

    /// <summary>True once the game has written this line to standard error.</summary>
    public bool HasWritten(string line)
    {
        lock (error) return error.Contains(line);
    }

    /// <summary>Waits for the started game to end (killing it after the timeout) and keeps its exit code and output.</summary>
    public GameProcess Finish(TimeSpan timeout)
    {
        Assert.True(process != null, "the game was not started");
        if (!process.WaitForExit(timeout))
        {
            ShootDisplay();
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail("the game did not end within " + timeout.TotalSeconds + " s\n" + StandardError);
        }
        process.WaitForExit();
        ExitCode = process.ExitCode;
        lock (output) StandardOutput = output.ToString();
        return this;
    }

    /// <summary>Kills the started game at once (SIGKILL), as a crash or a power cut would end it.</summary>
    public void Kill()
    {
        Assert.True(process != null, "the game was not started");
        process.Kill(entireProcessTree: false);
        process.WaitForExit();
        ExitCode = process.ExitCode;
    }

    string[] ErrorLines()
    {
        lock (error) return [.. error];
    }

    /// <summary>What the game wrote to standard error, for failure messages.</summary>
    public string Report => "exit code " + ExitCode + ", files in " + folder.Path + ", standard error:\n" + StandardError;

    /// <summary>Runs checks on the finished game and keeps its files when one fails.</summary>
    public void Check(Action checks)
    {
        try
        {
            checks();
        }
        catch
        {
            Keep();
            throw;
        }
    }

    /// <summary>Leaves the script, shots and log in place after the test.</summary>
    public void Keep() => keep = true;

    /// <summary>CC_KEEP_SHOTS=1 keeps every window test's files, to look at its pictures.</summary>
    static bool KeepAll => System.Environment.GetEnvironmentVariable("CC_KEEP_SHOTS") == "1";

    string DisplayShot => folder.File("display-at-failure");

    internal bool HasDisplayShot { get; private set; }

    /// <summary>A picture of the game's whole display as it is now, kept with the test's files.</summary>
    internal void ShootDisplay()
    {
        if (Display.Length == 0) return;
        HasDisplayShot = WindowEvidence.Shoot(Display, DisplayShot) != null || HasDisplayShot;
    }

    public PngImage Shot(string name)
    {
        var path = Path.Combine(ShotsFolder, name + ".png");
        Assert.True(File.Exists(path), "no screenshot " + path + "; " + Report);
        return PngImage.Load(path);
    }

    internal static string? FindOnPath(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // A test that failed half-way must not leave its game running on its display.
        if (process is { HasExited: false })
        {
            if (!HasDisplayShot && watched && WindowEvidence.Troubled) ShootDisplay();
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        if (process != null) lock (output) StandardOutput = output.ToString();
        process?.Dispose();
        process = null;
        if (lease != null) lease.Troubled |= keep || WindowEvidence.Troubled;
        lease?.Dispose();
        if (holdsRealDisplay)
        {
            holdsRealDisplay = false;
            realDisplay.Release();
        }
        if (!watched) Finished(keep || KeepAll);
    }

    /// <summary>Called once the test has ended: keeps the files and says where, or removes them.</summary>
    internal void Finished(bool failed)
    {
        if (finished) return;
        if (process != null) Dispose();
        finished = true;
        if (!(failed || keep))
        {
            folder.Dispose();
            return;
        }
        File.WriteAllText(folder.File("stderr.txt"), StandardError);
        File.WriteAllText(folder.File("stdout.txt"), StandardOutput);
        var shot = Directory.EnumerateFiles(folder.Path, Path.GetFileName(DisplayShot) + ".*").FirstOrDefault();
        TestRunOutput.Print("Window test files kept in " + folder.Path + " (script.txt, shots/, stderr.txt, stdout.txt, log "
            + Path.GetRelativePath(folder.Path, LogFile) + (shot != null ? ", display at failure " + Path.GetFileName(shot) : "") + ")");
    }
}
