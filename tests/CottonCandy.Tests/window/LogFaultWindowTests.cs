using System.Diagnostics;
using CottonCandy.Data;

namespace CottonCandy.Tests.Window;

/// <summary>
/// The log cannot be written (standard error full or closed, the log folder's disk full from the
/// start or filling in play): the game plays its road to the end and saves the progress.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class LogFaultWindowTests
{
    /// <summary>The sound switched off, then enough marks to fill a small disk while playing.</summary>
    static readonly string Road = """
        await ButtonSound 30
        wait 2.5
        tap ButtonSound
        wait 0.3

        """ + string.Concat(Enumerable.Range(0, 60).Select(i => "mark " + i + " " + new string('x', 900) + "\n")) + "wait 0.5\n";

    [WindowTheory]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    public void With_standard_error_full_or_closed_the_game_plays_and_saves(string redirect) => PlaysAndSaves(redirect, room: null);

    [TmpfsWindowTheory]
    [InlineData(0)]
    [InlineData(16 * 1024)]
    public void On_a_full_log_disk_the_game_plays_and_saves(int room) => PlaysAndSaves("", room);

    static void PlaysAndSaves(string redirect, int? room)
    {
        using var game = new GameProcess(Road);
        var logFolder = Path.Combine(game.StateFolder, "cotton-candy");
        Directory.CreateDirectory(game.StateFolder);
        var mounted = room is { } left && Mount(game.StateFolder, left);
        // This game is started by hand, past GameProcess, so it takes a display of its own here.
        using var display = GameProcess.HasDisplay ? null : VirtualDisplay.Take();
        Assert.True(room is null || mounted, "the small disk could not be made");
        try
        {
            Directory.CreateDirectory(logFolder);
            if (room is { } bytes) FillLeaving(logFolder, bytes);

            var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = redirect == "" };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("exec dotnet \"$@\" " + redirect);
            start.ArgumentList.Add("sh");
            foreach (var a in new[] { GameProcess.GameDll, "--script", game.ScriptPath, "--data", game.DataFolder, "--ads", "unavailable" }) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = GameProcess.HasDisplay ? Environment.GetEnvironmentVariable("DISPLAY") : display?.Name;
            start.Environment["XDG_STATE_HOME"] = game.StateFolder;
            using var process = Process.Start(start)!;
            var error = redirect == "" ? process.StandardError.ReadToEndAsync() : Task.FromResult("");
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the game did not end");
            }
            var said = error.Result + output.Result;
            Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + said);
            Assert.DoesNotContain("Unhandled exception", said);
            var store = game.OpenStore();
            Assert.Equal(1, store.GetInt(PreferenceKeys.AppStartedNumber));
            Assert.Equal(0, store.GetInt(PreferenceKeys.SoundOn, 1));
            if (room != null)
            {
                // Said once, on standard error, and the game went on.
                Assert.Single(said.Split('\n'), l => l.StartsWith("Log file ") && l.Contains(" cannot be written (No space left on device); logging to standard error only"));
                Assert.Contains("Script finished: ", said);
            }
        }
        finally
        {
            if (mounted) Unmount(game.StateFolder);
        }
    }

    /// <summary>Fills the disk under the folder, then frees <paramref name="room"/> bytes.</summary>
    static void FillLeaving(string folder, int room)
    {
        var filler = Path.Combine(folder, "filler");
        using (var stream = new FileStream(filler, FileMode.Create))
        {
            var block = new byte[4096];
            try
            {
                while (true) { stream.Write(block); stream.Flush(); }
            }
            catch (IOException) { }
            stream.SetLength(Math.Max(0, stream.Length - room));
        }
    }

    static bool Mount(string at, int room) => Run("mount", "-t", "tmpfs", "-o", "size=" + (room + 64 * 1024), "tmpfs", at);

    static void Unmount(string at) => Run("umount", at);

    static bool Run(string command, params string[] arguments)
    {
        try
        {
            using var run = Process.Start(new ProcessStartInfo(command, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
            run.WaitForExit();
            return run.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A window test that also mounts a small disk: skipped where mounting is not allowed.</summary>
    public sealed class TmpfsWindowTheoryAttribute : TheoryAttribute
    {
        public TmpfsWindowTheoryAttribute()
        {
            if (GameProcess.CannotRun is { } why) Skip = why;
            else if (!CanMount.Value) Skip = "mounting a small tmpfs is not allowed here";
        }

        static readonly Lazy<bool> CanMount = new(() =>
        {
            using var probe = new TempFolder();
            if (!Mount(probe.Path, 4096)) return false;
            Unmount(probe.Path);
            return true;
        });
    }
}
