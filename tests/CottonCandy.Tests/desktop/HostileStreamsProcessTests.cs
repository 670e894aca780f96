using System.Diagnostics;
using System.Globalization;
using CottonCandy.Tests.Window;

namespace CottonCandy.Tests.Desktop;

/// <summary>
/// The built game started, without a display, on standard streams and files it cannot use: full or
/// closed streams, a pipe or a link where its log goes, a pipe or a device as its script or answer.
/// It ends each time with its own exit code and a line that says why, never hangs or crashes,
/// and writes only into its own folder.
/// </summary>
public class HostileStreamsProcessTests
{
    public enum AtLog { Nothing, Pipe, LinkOutside }

    sealed class Started(TempFolder folder) : IDisposable
    {
        public TempFolder Folder { get; } = folder;
        public string Log => Folder.File("state/cotton-candy/game.log");
        public string Outside => Folder.File("outside.txt");
        public string Pipe => Folder.File("pipe");
        public int Code;
        public string Output = "";
        public string Error = "";

        public string LogText => File.Exists(Log) && !new FileInfo(Log).Attributes.HasFlag(FileAttributes.ReparsePoint) ? File.ReadAllText(Log) : "";

        public void Dispose() => Folder.Dispose();
    }

    /// <summary>Runs the game through the shell, so that <paramref name="redirect"/> can close or point its streams anywhere; PIPE in the arguments names a pipe nobody writes.</summary>
    static Started Start(string arguments, string redirect, AtLog atLog)
    {
        var started = new Started(new TempFolder());
        File.WriteAllText(started.Outside, "mine\n");
        Mkfifo(started.Pipe);
        Directory.CreateDirectory(Path.GetDirectoryName(started.Log)!);
        if (atLog == AtLog.Pipe) Mkfifo(started.Log);
        if (atLog == AtLog.LinkOutside) File.CreateSymbolicLink(started.Log, started.Outside);

        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec dotnet \"$@\" " + redirect);
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a.Replace("PIPE", started.Pipe));
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_STATE_HOME"] = started.Folder.File("state");
        start.Environment["XDG_DATA_HOME"] = started.Folder.File("data");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            started.Dispose();
            Assert.Fail("the game hung: " + arguments + " " + redirect);
        }
        started.Code = process.ExitCode;
        started.Output = output.Result;
        started.Error = error.Result;
        return started;
    }

    static void Mkfifo(string path)
    {
        using var make = Process.Start("mkfifo", [path]);
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
    }

    public static TheoryData<string, string, AtLog, int, string> Cases => new()
    {
        // The help and the version cannot be shown: said on standard error, exit code 1.
        { "--help", ">/dev/full", AtLog.Nothing, 1, "CottonCandy: standard output cannot be written (" },
        { "--version", ">&-", AtLog.Nothing, 1, "CottonCandy: standard output cannot be written (" },
        // Standard error full or closed: the log file still says why the game ended.
        { "", "2>/dev/full", AtLog.Nothing, 3, "Cotton Candy needs a graphical display" },
        { "", "2>&-", AtLog.Nothing, 3, "Cotton Candy needs a graphical display" },
        { "--help", "2>&- >/dev/full", AtLog.Nothing, 1, "" },
        // A pipe or a link where the log goes: a file of ours takes its place.
        { "", "", AtLog.Pipe, 3, "was not a regular file (a link, a pipe or a device); a new file took its place" },
        { "", "", AtLog.LinkOutside, 3, "was not a regular file (a link, a pipe or a device); a new file took its place" },
        // A script or an answer that never ends.
        { "--script PIPE", "", AtLog.Nothing, 2, "cannot be read: it is not a regular file" },
        { "--script /dev/zero", "", AtLog.Nothing, 2, "cannot be read: it is not a regular file" },
        { "--script /dev/full", "2>/dev/full", AtLog.Nothing, 2, "cannot be read: it is not a regular file" },
        { "--reset-progress", "</dev/zero", AtLog.Nothing, 1, "Progress not reset." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stream_or_file_the_game_cannot_use_ends_it_with_its_own_code_and_reason(string arguments, string redirect, AtLog atLog, int code, string says)
    {
        using var game = Start(arguments, redirect, atLog);
        var everything = game.Output + game.Error + game.LogText;
        Assert.True(game.Code == code, "exit code " + game.Code + ": " + everything);
        Assert.Contains(says, everything);
        Assert.DoesNotContain("Unhandled exception", everything);
        Assert.Equal("mine\n", File.ReadAllText(game.Outside));
        // What sits at the log's place afterwards is a plain file of ours, or nothing.
        if (Path.Exists(game.Log))
        {
            Assert.Null(new FileInfo(game.Log).LinkTarget);
            Assert.Contains(says, game.LogText + game.Output);
        }
    }

    [Fact]
    public async Task A_closing_signal_while_the_reset_asks_is_no()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll, "--reset-progress", "--data", data }) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment["XDG_STATE_HOME"] = folder.File("state");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var asked = "";
        while (!asked.EndsWith("[y/N] ") && process.StandardOutput.Read() is var c and >= 0) asked += (char)c;
        Assert.EndsWith("[y/N] ", asked);
        using (var kill = Process.Start("kill", ["-s", "TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var rest = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            Assert.Fail("the reset went on waiting after SIGTERM");
        }
        Assert.True(process.ExitCode == 1, "exit code " + process.ExitCode + ": " + await error);
        Assert.Equal("Progress not reset.\n", await rest);
        Assert.Contains("Asked to close by SIGTERM", await error);
        process.StandardInput.Close();
    }
}
