/*
 * Runs the real game as a process and checks how it ends and what it leaves behind: exit code,
 * standard streams, log file and saved store. Each test gives GameProcess a script, waits for a
 * mark or for the end of the run, and opens the store only after that game has finished. Where a
 * store is opened, the log is captured first and StoreComplaint picks out the lines that would
 * mean the file was not read properly.
 */
using System.Diagnostics;
using System.Globalization;
using CottonCandy.Data;

namespace CottonCandy.Tests.Window;

/// <summary>What the computer does to the game's process: closing signals, and a second copy on the same data folder.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class ProcessWindowTests
{
    /// <summary>
    /// A line of the store's own about the file it opened. The in-process log is the whole test run's,
    /// and the game tests beside this one write their own lines into it meanwhile.
    /// </summary>
    static bool StoreComplaint(string line) =>
        line.Contains("preferences", StringComparison.OrdinalIgnoreCase) || line.Contains("Progress will not be kept", StringComparison.Ordinal);

    /// <summary>To the home screen, the sound switched off (kept only by the end of the run), then a long wait.</summary>
    const string SwitchAndWait = """
        await ButtonSound 30
        wait 2.5
        tap ButtonSound
        wait 0.3
        mark switched
        wait 60
        shot never
        """;

    /// <summary>
    /// The signal arrives during the script's 60 s wait, so a picture named "never" could exist
    /// only if the script had run on past it.
    /// </summary>
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_closing_signal_ends_the_game_as_its_close_button_does(string signal)
    {
        using var game = new GameProcess(SwitchAndWait);
        game.Start();
        game.Check(() => Assert.True(game.WaitForLine("Script mark: switched", TimeSpan.FromSeconds(60)), game.Report));
        // A second is taken off so that a leaving time stored without its fraction still passes:
        // sent at 12:00:05.7, the limit is 12:00:04.7, and a stored 12:00:05 is late enough.
        var sent = DateTime.Now.AddSeconds(-1);
        Send(game.ProcessId, signal);
        game.Finish(TimeSpan.FromSeconds(30));
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            Assert.Contains("Asked to close by SIG" + signal, game.StandardError);
            Assert.False(File.Exists(Path.Combine(game.ShotsFolder, "never.png")), "the script went on after the signal");
            // The capture must begin before the store is opened, or the lines written while
            // opening would be missed.
            using var log = TestHosts.CaptureLog();
            var store = game.OpenStore();
            Assert.DoesNotContain(log.Lines, StoreComplaint);
            Assert.Equal(1, store.GetInt(PreferenceKeys.AppStartedNumber));
            // The fallback is 1, so a 0 can come only from a saved value; a missing key fails the
            // test.
            Assert.Equal(0, store.GetInt(PreferenceKeys.SoundOn, 1));
            var left = DateTime.Parse(store.GetString(PreferenceKeys.VremeIzlaska), CultureInfo.InvariantCulture);
            Assert.True(left >= sent, "the leaving time " + left + " was not stamped at the end");
        });
    }

    /// <summary>Home, the play button, a shape (a full-screen ad and its lines) and the stick shelf.</summary>
    const string ToTheSticks = """
        await ButtonPlay 60
        wait 1.5
        tap ButtonPlay
        await ShapeButton1 60
        wait 2
        tap ShapeButton1
        await StickButton3 60
        wait 1
        mark sticks
        """;

    [WindowFact]
    public void Played_from_a_terminal_the_game_keeps_its_lines_in_the_log_file_and_its_streams_quiet()
    {
        using var game = new GameProcess(ToTheSticks) { Verbose = false };
        game.Run("--ads", "simulate");
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            var log = File.ReadAllLines(game.LogFile);
            // The log is an array of lines, so each text must equal a whole line, trailing spaces
            // included.
            foreach (var line in new[] { "ad shownnnnnnnnnnn  ", "ad loadedddddddddd  ", "Script mark: sticks" }) Assert.Contains(line, log);
            Assert.Equal("", game.StandardOutput);
            // A machine without a sound card may say so, once; nothing else is a problem here.
            var said = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Empty output passes too, as All holds for no lines.
            Assert.True(said.All(l => l.StartsWith("No audio device: ", StringComparison.Ordinal)) && said.Length <= 1, "standard error carried more than problems:\n" + game.StandardError);
        });
    }

    [WindowFact]
    public void With_verbose_every_line_of_the_log_file_is_also_on_standard_error()
    {
        using var game = new GameProcess(ToTheSticks);
        game.Run("--ads", "simulate");
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            Assert.Equal("", game.StandardOutput);
            var log = File.ReadAllLines(game.LogFile);
            Assert.Contains("ad shownnnnnnnnnnn  ", log);
            // In the file's order; what other libraries write to standard error may come between.
            var error = game.StandardError.Split('\n');
            // The position only moves forward and steps past each match, so the log must appear in
            // order and a line logged twice must be there twice. With A, B in the log, A, x, B
            // passes and B, A fails.
            var at = 0;
            foreach (var line in log)
            {
                while (at < error.Length && error[at] != line) at++;
                Assert.True(at < error.Length, "not on standard error, in order: " + line + "\n" + game.Report);
                at++;
            }
        });
    }

    [WindowFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_first_playing()
    {
        // The 6 s wait keeps the first copy idle while the second starts, is checked and closes;
        // the tap after it shows that the first still plays and saves.
        using var first = new GameProcess("""
            await ButtonSound 30
            mark home
            wait 6
            tap ButtonSound
            wait 0.5
            shot after
            """);
        first.Start();
        first.Check(() => Assert.True(first.WaitForLine("Script mark: home", TimeSpan.FromSeconds(60)), first.Report));
        // Taken before the second copy starts, to show later that it did not change a byte of the
        // store the first is using.
        var before = File.ReadAllBytes(StorePath(first));

        using var second = new GameProcess("wait 1\nshot second\n");
        // Both copies get the same data folder, which is what makes the second give way; each
        // still has its own log file and shots folder.
        second.Run(TimeSpan.FromSeconds(30), "--data", first.DataFolder);
        var line = "Cotton Candy is already running with the data folder " + first.DataFolder + "; this copy closes";
        second.Check(() =>
        {
            // A refused start has its own exit code, 4, apart from the 0 of a normal end.
            Assert.True(second.ExitCode == 4, second.Report);
            // Equality, not Contains: this line must be all that the second copy writes to
            // standard error.
            Assert.Equal(line + "\n", second.StandardError);
            Assert.Contains(line, File.ReadAllText(second.LogFile));
            Assert.False(Directory.Exists(second.ShotsFolder), "the second copy opened a window");
        });

        // Checked while the first copy is still running, before Finish waits for its end.
        first.Check(() =>
        {
            Assert.False(first.Ended, "the first copy ended when the second started");
            Assert.Equal(before, File.ReadAllBytes(StorePath(first)));
        });
        first.Finish(TimeSpan.FromSeconds(60));
        first.Check(() =>
        {
            Assert.True(first.ExitCode == 0, first.Report);
            Assert.True(File.Exists(Path.Combine(first.ShotsFolder, "after.png")), "the first copy did not play on; " + first.Report);
            // No file in the data folder may have been set aside under an "unreadable" name.
            Assert.Empty(Directory.GetFileSystemEntries(first.DataFolder, "*.unreadable-*"));
            using var log = TestHosts.CaptureLog();
            var store = first.OpenStore();
            Assert.DoesNotContain(log.Lines, StoreComplaint);
            Assert.Equal(1, store.GetInt(PreferenceKeys.AppStartedNumber));
            // The sound was switched off after the second copy had closed, so a 0 shows that the
            // first could still save.
            Assert.Equal(0, store.GetInt(PreferenceKeys.SoundOn, 1));
        });
    }

    /// <summary>
    /// Only the file name comes from the default path; the folder is the game's own.
    /// </summary>
    static string StorePath(GameProcess game) => Path.Combine(game.DataFolder, Path.GetFileName(PreferenceKeys.DefaultStorePath));

    /// <summary>
    /// The name goes without its SIG prefix, as in "TERM". A failed kill stops the test here
    /// instead of leaving it to wait for a game that was never told to close.
    /// </summary>
    static void Send(int processId, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, processId.ToString(CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
