/*
 * Checks the progress reset at three levels: the reset of an opened store, the command that asks
 * its question over a reader and a writer, and the game run as a separate process. WriteStore
 * first saves a file with a value under every progress key and every kept key. AssertReset opens
 * that file again afterwards, so the outcome is judged by what reached the disk. Two further tests
 * cover how the options are parsed.
 */
using System.Diagnostics;
using CottonCandy.Data;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Desktop;
using CottonCandy.Tests.Window;

namespace CottonCandy.Tests.Data;

/// <summary>The progress reset: which keys go and which stay, and the command line that asks first.</summary>
[Collection("Game")]
public class ProgressResetTests
{
    /// <summary>
    /// WriteStore and AssertReset handle these with SetInt and GetInt, so only integer keys belong
    /// here. Another setting that must survive a reset has to be added to be checked.
    /// </summary>
    static readonly string[] kept = [PreferenceKeys.SoundOn, PreferenceKeys.MusicOn, PreferenceKeys.MusicVolume, PreferenceKeys.EffectsVolume, PreferenceKeys.CalmMode, PreferenceKeys.HouseAdsOff, PreferenceKeys.PrivacyAcknowledged, PreferenceKeys.AlreadyRated];

    /// <summary>A saved store with progress in every progress key and a grown-up's choice in every other.</summary>
    static string WriteStore(string folder)
    {
        var path = Path.Combine(folder, "preferences.json");
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        foreach (var key in ProgressReset.ProgressKeys)
        {
            // The schema decides the setter. Among the text keys VremeIzlaska gets a date and
            // time, and the others a list of numbers split by semicolons.
            if (PreferenceKeys.Schema[key] == PreferenceType.Text) store.SetString(key, key == PreferenceKeys.VremeIzlaska ? "12/20/2026 10:00:00" : "0;1;2");
            else store.SetInt(key, 3);
        }
        foreach (var key in kept) store.SetInt(key, 0);
        // The tests open the file anew, so a store that was filled but not written would make them
        // meaningless.
        Assert.True(store.Save());
        return path;
    }

    static void AssertReset(string path, bool reset)
    {
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        foreach (var key in ProgressReset.ProgressKeys) Assert.Equal(!reset, store.HasKey(key));
        // The fallback of -1 differs from the saved 0, so a kept key that was deleted fails here
        // instead of reading as 0.
        foreach (var key in kept) Assert.Equal(0, store.GetInt(key, -1));
    }

    [Fact]
    public void Reset_forgets_the_progress_keeps_the_grown_ups_choices_and_says_whether_it_was_saved()
    {
        using var folder = new TempFolder();
        var path = WriteStore(folder.Path);
        Assert.True(ProgressReset.Reset(PreferenceStore.Open(path, PreferenceKeys.Schema)));
        AssertReset(path, reset: true);
        // A store that cannot be written is not reported as reset for good.
        Assert.False(ProgressReset.Reset(PreferenceStore.InMemory()));
    }

    /// <summary>
    /// The last row puts --yes before --reset-progress, so whether --yes stands alone can be judged
    /// only once all the arguments are read. It also shows that "d" is taken as the value of
    /// --data.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--reset-progress" }, true, false)]
    [InlineData(new[] { "--reset-progress", "--yes" }, true, true)]
    [InlineData(new[] { "--yes", "--data", "d", "--reset-progress" }, true, true)]
    public void The_command_line_takes_the_reset_and_its_yes(string[] args, bool reset, bool yes)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal((reset, yes), (o.ResetProgress, o.AssumeYes));
        Assert.Contains("--reset-progress ", DesktopOptions.Usage);
        Assert.Contains("--yes ", DesktopOptions.Usage);
    }

    [Fact]
    public void Yes_alone_is_refused() => Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--yes"]));

    /// <summary>
    /// A blank line, the end of the input ("" without --yes) and an unknown word all count as no.
    /// The last row gives no input at all, because an assumed yes needs none.
    /// </summary>
    [Theory]
    [InlineData("y\n", false, true)]
    [InlineData("YES\n", false, true)]
    [InlineData("n\n", false, false)]
    [InlineData("\n", false, false)]
    [InlineData("", false, false)]
    [InlineData("maybe\n", false, false)]
    [InlineData("", true, true)]
    public void The_terminal_question_resets_only_on_yes(string typed, bool assumeYes, bool reset)
    {
        using var folder = new TempFolder();
        var path = WriteStore(folder.Path);
        var output = new StringWriter();
        var code = ResetProgressCommand.Run(path, assumeYes, new StringReader(typed), output);
        Assert.Equal(reset ? ResetProgressCommand.Done : ResetProgressCommand.NotDone, code);
        // After a no this checks the opposite: every progress key must still be in the file.
        AssertReset(path, reset);
        // The question only when no yes was given, then one line that says what happened.
        Assert.Equal(!assumeYes, output.ToString().Contains("[y/N]"));
        Assert.EndsWith((reset ? "parents' settings kept." : "Progress not reset.") + System.Environment.NewLine, output.ToString());
    }

    /// <summary>
    /// A null answer means that --yes is passed and nothing is typed. The number is the exit code,
    /// 0 for a reset and 1 for none.
    /// </summary>
    [Theory]
    [InlineData("y\n", 0)]
    [InlineData("n\n", 1)]
    [InlineData(null, 0)]
    public void The_game_resets_from_the_command_line_without_a_window(string? typed, int expected)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // The store goes into the same folder that --data names below, so the game resets this
        // file.
        var path = WriteStore(data);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList takes each argument separately, so a path with spaces needs no quoting.
        foreach (var a in new[] { GameProcess.GameDll, "--reset-progress", "--data", data }) start.ArgumentList.Add(a);
        if (typed is null) start.ArgumentList.Add("--yes");
        // No display at all: the reset never opens the window.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Keeps what the game puts under the XDG state directory inside the temporary folder.
        start.Environment["XDG_STATE_HOME"] = folder.File("state");
        using var process = Process.Start(start)!;
        if (typed != null) process.StandardInput.Write(typed);
        // Closing the input marks its end, so a further read in the game returns instead of
        // waiting.
        process.StandardInput.Close();
        // The output is read to its end before the wait, because a child blocked on a full pipe
        // would never exit.
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the reset did not end");
        Assert.Equal(expected, process.ExitCode);
        AssertReset(path, reset: expected == 0);
        // The question, when asked, must share its line with the result, or two lines would be
        // counted.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
