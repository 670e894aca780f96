using System.Diagnostics;
using System.Text;

namespace CottonCandy.Tests.Window;

/// <summary>
/// Starts the built game as a child process with a script, its own data, state and shots
/// folders, on the shared virtual display when there is no display of its own.
/// (MonoGame cannot run two games in one process, so every window test is a process of its own.)
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    readonly TempFolder folder = new();

    public GameProcess(string script)
    {
        ScriptPath = folder.File("script.txt");
        File.WriteAllText(ScriptPath, script);
        ShotsFolder = folder.File("shots");
        DataFolder = folder.File("data");
    }

    public string ScriptPath { get; set; }

    /// <summary>More environment for the game (for example to send its sound to a file).</summary>
    public Dictionary<string, string> Environment { get; } = [];
    public string ShotsFolder { get; }
    public string DataFolder { get; }
    public int ExitCode { get; private set; } = -1;
    public string StandardError { get; private set; } = "";
    public string StandardOutput { get; private set; } = "";

    public static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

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
        var dll = GameDll;
        Assert.True(File.Exists(dll), "game not built at " + dll);
        var start = new ProcessStartInfo("dotnet");
        if (!HasDisplay)
        {
            var screen = VirtualDisplay.Name;
            Assert.True(screen != null, "the virtual display (Xvfb) would not start");
            start.Environment["DISPLAY"] = screen;
        }
        foreach (var a in new[] { dll, "--script", ScriptPath, "--shots", ShotsFolder, "--data", DataFolder, "--ads", "unavailable" }) start.ArgumentList.Add(a);
        foreach (var a in extraArguments) start.ArgumentList.Add(a);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        start.Environment["XDG_STATE_HOME"] = folder.File("state");
        start.Environment["XDG_DATA_HOME"] = folder.File("xdg-data");
        foreach (var (key, value) in Environment) start.Environment[key] = value;

        var error = new StringBuilder();
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail("the game did not end within " + timeout.TotalSeconds + " s\n" + error);
        }
        process.WaitForExit();
        ExitCode = process.ExitCode;
        lock (error) StandardError = error.ToString();
        lock (output) StandardOutput = output.ToString();
        return this;
    }

    /// <summary>What the game wrote to standard error, for failure messages.</summary>
    public string Report => "exit code " + ExitCode + ", standard error:\n" + StandardError;

    public PngImage Shot(string name)
    {
        var path = Path.Combine(ShotsFolder, name + ".png");
        Assert.True(File.Exists(path), "no screenshot " + path + "; " + Report);
        return PngImage.Load(path);
    }

    internal static string? FindOnPath(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    public void Dispose() => folder.Dispose();
}
