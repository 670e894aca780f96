/*
 * Runs the built game as a separate process and checks its exit code and the exact text on each
 * output stream. Both tests go through one helper that starts the game without a display, with its
 * state and data folders inside a temporary folder, and returns once the process has ended.
 */
using System.Diagnostics;
using CottonCandy.Tests.Window;

namespace CottonCandy.Tests.Desktop;

/// <summary>The built game started as a player would start it, for what it answers before any window opens.</summary>
public class CommandLineProcessTests
{
    /// <summary>
    /// Each argument is passed on as its own entry, so no shell quoting applies and a path with
    /// spaces stays whole.
    /// </summary>
    static (int code, string output, string error) Start(params string[] args)
    {
        var dll = GameProcess.GameDll;
        Assert.True(File.Exists(dll), "game not built at " + dll);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // None of these may need a display, nor touch the player's own files.
        start.Environment.Remove("DISPLAY");
        using var state = new TempFolder();
        start.Environment["XDG_STATE_HOME"] = state.File("state");
        start.Environment["XDG_DATA_HOME"] = state.File("data");
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained. Reading one
        // after the other could deadlock once the game filled the pipe nobody was reading.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        return (process.ExitCode, output, error.Result);
    }

    [Fact]
    public void Help_prints_the_usage_and_version_the_name_and_version_both_on_standard_output()
    {
        var help = Start("--help");
        Assert.True(help.code == 0, help.error);
        Assert.StartsWith("Usage: CottonCandy", help.output);
        Assert.Contains("--data-dir DIR", help.output);
        Assert.Equal("", help.error);

        var version = Start("--version");
        Assert.True(version.code == 0, version.error);
        Assert.Matches(@"^Cotton Candy \d+\.\d+\.\d+\n$", version.output);
        Assert.Equal("", version.error);
    }

    /// <summary>
    /// Each row is a command line and the start of the one error line it must give. FILE stands for
    /// a real file made by the test, used where a folder is wanted.
    /// </summary>
    [Theory]
    [InlineData("--data-dir FILE", "CottonCandy: the data folder FILE is a file")]
    [InlineData("--data FILE", "CottonCandy: the data folder FILE is a file")]
    [InlineData("--data-dir FILE/inside", "CottonCandy: the data folder FILE/inside cannot be made: ")]
    [InlineData("--colour pink", "CottonCandy: unknown option --colour (see --help)")]
    [InlineData("--ads", "CottonCandy: --ads needs a value (see --help)")]
    [InlineData("--lang xx", "CottonCandy: --lang wants one of en, es, fr, de, it, pt-BR, pl, tr, ru (see --help)")]
    [InlineData("--lang C", "CottonCandy: --lang wants one of en, es, fr, de, it, pt-BR, pl, tr, ru (see --help)")]
    public void A_command_line_the_game_cannot_follow_gets_one_line_and_exit_code_2(string line, string says)
    {
        using var folder = new TempFolder();
        var file = folder.File("not-a-folder");
        File.WriteAllText(file, "mine");
        // The line is split before FILE is replaced, so "--data-dir FILE/inside" gives exactly two
        // arguments whatever the temporary path contains.
        var result = Start([.. line.Split(' ').Select(a => a.Replace("FILE", file))]);
        Assert.True(result.code == 2, "exit code " + result.code + ": " + result.error);
        var lines = result.error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "more than one line: " + result.error);
        // Only the start is compared, because the "cannot be made: " message goes on with a reason
        // that the row leaves open.
        Assert.StartsWith(says.Replace("FILE", file), lines[0]);
        Assert.Equal("", result.output);
        // The file named as a data folder must come through with its content untouched.
        Assert.Equal("mine", File.ReadAllText(file));
    }
}
