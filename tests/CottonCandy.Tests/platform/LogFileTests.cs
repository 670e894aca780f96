/*
 * Drives the static Log against a file in a temporary folder and checks rotation, what goes to
 * standard error, what happens when something else sits at the path, and how text is escaped and
 * cut. The constructor silences standard error and Dispose restores it, so a test may switch it on
 * without putting it back. Tests open the log, write, and mostly close it before reading the file
 * back. Log and Console are shared by the whole process, hence the "Game" collection.
 */
using System.Diagnostics;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Tests.Platform;

/// <summary>The log's file: bounded, never written through a link, and nothing at its place stops the log.</summary>
[Collection("Game")]
public sealed class LogFileTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the test changed it.
    /// </summary>
    readonly bool toStandardError = Log.ToStandardError;

    public LogFileTests() => Log.ToStandardError = false;

    /// <summary>
    /// The "state" folder does not exist at first; tests that plant something at the path create
    /// it, and others leave that to the log.
    /// </summary>
    string LogPath => folder.File("state/game.log");

    public void Dispose()
    {
        // Closed before the folder is deleted, also when a test failed with the log still open.
        Log.Close();
        Log.ToStandardError = toStandardError;
        folder.Dispose();
    }

    [Fact]
    public void Past_about_a_megabyte_the_file_starts_afresh_keeping_one_old_file()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // A big log from an earlier run is moved aside at once.
        File.WriteAllText(LogPath, new string('x', (int)Log.RotateAt + 10) + "\n");
        Log.OpenFile(LogPath);
        // 999 letters, one digit and a newline make 1001 bytes a line, so 3500 lines come to about
        // 3.5 million bytes and pass the limit more than once.
        var line = new string('a', 999);
        for (var i = 0; i < 3500; i++) Log.Line(line + (i % 10));
        Log.Line("the last line");
        Log.Close();

        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(LogPath).Length, 1, Log.RotateAt);
        // A file is put aside when the next line would not fit, so it ends less than one line
        // short of the limit. That is where 1001 comes from.
        Assert.InRange(new FileInfo(LogPath + Log.OldFileSuffix).Length, Log.RotateAt - 1001, Log.RotateAt);
        Assert.EndsWith("\nthe last line\n", File.ReadAllText(LogPath));
        // The first old file, full of 'x', must have been replaced by a later one.
        Assert.All(File.ReadLines(LogPath + Log.OldFileSuffix), l => Assert.StartsWith(line, l));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_file_keeps_every_line_and_standard_error_only_problems_one_line_each_unless_verbose(bool verbose)
    {
        var error = new StringWriter();
        // Console.Error is global, so it is put back in the finally block even if logging throws.
        var standardError = Console.Error;
        var wasVerbose = Log.Verbose;
        Log.ToStandardError = true;
        Log.Verbose = verbose;
        try
        {
            Console.SetError(error);
            Log.OpenFile(LogPath);
            Log.Line("ad shownnnnnnnnnnn  ");
            Log.Problem("The game stopped on an error: System.InvalidOperationException: broken\n   at Somewhere()\n   at Elsewhere()");
            Log.Line("Game resumed");
            Log.Close();
        }
        finally
        {
            Console.SetError(standardError);
            Log.Verbose = wasVerbose;
        }
        var file = File.ReadAllText(LogPath);
        Assert.Equal("ad shownnnnnnnnnnn  \nThe game stopped on an error: System.InvalidOperationException: broken\n   at Somewhere()\n   at Elsewhere()\nGame resumed\n", file);
        // Unless verbose, a problem shows its first line and where to find the rest, and ordinary
        // lines stay in the file.
        Assert.Equal(verbose ? file : "The game stopped on an error: System.InvalidOperationException: broken (more in " + LogPath + ")\n", error.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void Without_its_file_the_log_keeps_every_line_on_standard_error()
    {
        var error = new StringWriter();
        var standardError = Console.Error;
        Log.ToStandardError = true;
        // A folder where the file should be: it cannot be opened or replaced.
        Directory.CreateDirectory(LogPath);
        try
        {
            Console.SetError(error);
            Log.OpenFile(LogPath);
            Log.Line("Scene HomeScene first drawn");
            Log.Close();
        }
        finally
        {
            Console.SetError(standardError);
        }
        Assert.Contains("logging to standard error only", error.ToString());
        Assert.Contains("Scene HomeScene first drawn", error.ToString());
    }

    public enum AtLog { LinkToFile, LinkToFolder, DanglingLink, Pipe }

    [Theory]
    [InlineData(AtLog.LinkToFile)]
    [InlineData(AtLog.LinkToFolder)]
    [InlineData(AtLog.DanglingLink)]
    [InlineData(AtLog.Pipe)]
    public async Task What_is_not_a_regular_file_at_the_log_is_replaced_by_a_file_of_ours_saying_so_once(AtLog atLog)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // Sits outside the log's own folder, so any change to it can only have come through the
        // link.
        var outside = folder.File("outside.txt");
        File.WriteAllText(outside, "mine\n");
        Directory.CreateDirectory(folder.File("elsewhere"));
        switch (atLog)
        {
            case AtLog.LinkToFile: File.CreateSymbolicLink(LogPath, outside); break;
            case AtLog.LinkToFolder: File.CreateSymbolicLink(LogPath, folder.File("elsewhere")); break;
            // The target does not exist: opening through this link would create it, which the
            // check for an empty "elsewhere" would reveal.
            case AtLog.DanglingLink: File.CreateSymbolicLink(LogPath, folder.File("elsewhere/made-by-the-log")); break;
            case AtLog.Pipe: Process.Start("mkfifo", [LogPath]).WaitForExit(); break;
        }
        // Starts before the opening so that the notice about the replaced entry is captured too.
        using var log = TestHosts.CaptureLog();
        // Opening a pipe the ordinary way would wait here for a reader that never comes.
        var opened = Task.Run(() => Log.OpenFile(LogPath));
        // WhenAny gives up after 30 seconds, so a blocked open fails the test instead of hanging
        // the run.
        Assert.True(await Task.WhenAny(opened, Task.Delay(TimeSpan.FromSeconds(30))) == opened, "opening the log waited on what sits there");
        Log.Line("after the open");
        Log.Close();

        var lines = File.ReadAllLines(LogPath);
        // A null LinkTarget shows that the link itself was replaced, not just written past.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Equal(["Log file " + LogPath + " was not a regular file (a link, a pipe or a device); a new file took its place", "after the open"], lines);
        Assert.Equal(lines, log.Lines);
        Assert.Equal("mine\n", File.ReadAllText(outside));
        Assert.Empty(Directory.GetFileSystemEntries(folder.File("elsewhere")));

        // The next run finds its own file and adds to it quietly.
        Log.OpenFile(LogPath);
        Log.Line("next run");
        Log.Close();
        // No second notice appears: the file left by the first run is a regular one and is
        // appended to.
        Assert.Equal([.. lines, "next run"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_folder_at_the_log_leaves_the_log_on_standard_error_and_it_goes_on()
    {
        Directory.CreateDirectory(LogPath);
        using var log = TestHosts.CaptureLog();
        Log.OpenFile(LogPath);
        Log.Line("still logged");
        Assert.Equal(["Log file " + LogPath + " not available (it is not a regular file and could not be replaced); logging to standard error only", "still logged"], log.Lines);
        // Nothing was created inside the folder that took the log's place.
        Assert.Empty(Directory.GetFileSystemEntries(LogPath));
    }

    [Fact]
    public void Control_characters_reach_the_log_only_as_escapes_and_a_line_is_bounded()
    {
        Log.OpenFile(LogPath);
        using var log = TestHosts.CaptureLog();
        Log.Line("a\u001b[2Jb\rc\0d\u202ee\nsecond line\tend");
        Log.Line(new string('z', 3 * Log.LongestLine));
        Log.Close();
        Assert.Equal("a\\x1b[2Jb\\x0dc\\x00d\\u202ee\nsecond line\tend", log.Lines[0]);
        // Three times the limit goes in and at most one character more than the limit comes out.
        Assert.InRange(log.Lines[1].Length, Log.LongestLine, Log.LongestLine + 1);
        Assert.Equal(string.Join("\n", log.Lines) + "\n", File.ReadAllText(LogPath));
    }
}
