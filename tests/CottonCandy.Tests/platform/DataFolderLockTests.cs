/*
 * Checks that a data folder has one holder at a time, both for two calls in this process and for a
 * second copy of the game started as its own process. Planted prepares a folder with something in
 * the way at the lock file's name, and TryTake must then lock, refuse and release as usual without
 * touching anything outside. The remaining tests cover a folder that cannot be made, where play
 * goes on, and one that cannot be locked, where it does not.
 */
using System.Diagnostics;
using CottonCandy.Platform.Files;
using CottonCandy.Tests.Window;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class DataFolderLockTests
{
    /// <summary>What sits at the lock file's old name, made before the first copy locks the folder or while it holds it.</summary>
    public static TheoryData<string> Plantings =>
    [
        "nothing",
        "a folder named running.lock",
        "running.lock deleted while held",
        "running.lock a link to a missing path",
        "running.lock a link to a file outside",
        "running.lock a named pipe",
    ];

    /// <summary>
    /// Holds the data folder and a second folder outside it for links to point at. The kinds must
    /// match the strings in Plantings exactly; one that matches no branch plants nothing, as
    /// "nothing" relies on.
    /// </summary>
    sealed class Planted : IDisposable
    {
        readonly TempFolder outside = new();
        public readonly TempFolder Data = new();
        readonly string kind;

        public Planted(string kind)
        {
            this.kind = kind;
            File.WriteAllText(Theirs, "theirs");
            var at = Data.File(DataFolderLock.FileName);
            if (kind == "a folder named running.lock") Directory.CreateDirectory(at);
            else if (kind == "running.lock a link to a missing path") File.CreateSymbolicLink(at, Missing);
            else if (kind == "running.lock a link to a file outside") File.CreateSymbolicLink(at, Theirs);
            else if (kind == "running.lock a named pipe") Run("mkfifo", at);
        }

        /// <summary>
        /// Never created here, so if it exists afterwards, something was written through the link.
        /// </summary>
        string Missing => outside.File("made-through-the-link");
        string Theirs => outside.File("theirs");

        /// <summary>What is done to the folder while the first copy plays.</summary>
        public void WhileHeld()
        {
            // The lock must outlive this file name. File.Delete does nothing when the file is
            // absent, so this works whether or not TryTake made one.
            if (kind == "running.lock deleted while held") File.Delete(Data.File(DataFolderLock.FileName));
        }

        public void AssertOutsideUntouched()
        {
            Assert.False(Path.Exists(Missing), "a file was made outside the data folder");
            Assert.Equal("theirs", File.ReadAllText(Theirs));
        }

        public void Dispose()
        {
            Data.Dispose();
            outside.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Plantings))]
    public async Task A_held_folder_refuses_a_second_holder_until_it_is_let_go(string planted)
    {
        using var folder = new Planted(planted);
        // A pipe opened for writing would wait for a reader for ever: fail instead.
        var taken = await Task.Run(() => (DataFolderLock.TryTake(folder.Data.Path, out var held), held)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(taken.Item1);
        folder.WhileHeld();
        // Even a refused call hands back an object that can be disposed. The folder becomes free
        // only when the first holder lets go.
        Assert.False(DataFolderLock.TryTake(folder.Data.Path, out var second));
        second.Dispose();
        taken.held.Dispose();
        Assert.True(DataFolderLock.TryTake(folder.Data.Path, out var again));
        again.Dispose();
        folder.AssertOutsideUntouched();
    }

    /// <summary>
    /// This process holds the lock while a child process asks for a reset. Empty standard output
    /// shows that the reset never reported anything, and code 4 tells this case from the code 2 of
    /// a folder that cannot be locked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plantings))]
    public void A_second_copy_of_the_game_says_so_and_exits_with_code_4(string planted)
    {
        using var folder = new Planted(planted);
        Assert.True(DataFolderLock.TryTake(folder.Data.Path, out var first));
        using (first)
        {
            folder.WhileHeld();
            // A reset that ran under a playing copy would be undone by its next save, and says so on standard output.
            var (code, output, error) = StartGame("--data", folder.Data.Path, "--reset-progress", "--yes");
            Assert.True(code == 4, "exit code " + code + ": " + error + output);
            Assert.Equal("Cotton Candy is already running with the data folder " + folder.Data.Path + "; this copy closes\n", error);
            Assert.Equal("", output);
        }
        folder.AssertOutsideUntouched();
    }

    /// <summary>
    /// A plain file stands where the folder should be. TryTake still returns true, with an object
    /// to dispose, and leaves the file's content alone.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_made_lets_the_game_play_since_nothing_is_written_there()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "x");
        Assert.True(DataFolderLock.TryTake(folder.File("file"), out var underAFile));
        underAFile.Dispose();
        Assert.Equal("x", File.ReadAllText(folder.File("file")));
    }

    /// <summary>
    /// Root is not held back by permission bits, so the folder would open and the test would prove
    /// nothing.
    /// </summary>
    [NotAsRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_cannot_be_locked_is_refused_rather_than_shared()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // Writable but not readable: its own descriptor cannot be opened.
        File.SetUnixFileMode(data, UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            Assert.Throws<IOException>(() => DataFolderLock.TryTake(data, out _));
            var (code, _, error) = StartGame("--data", data, "--reset-progress", "--yes");
            Assert.True(code == 2, "exit code " + code + ": " + error);
            Assert.StartsWith("CottonCandy: the data folder " + data + " cannot be locked for this copy alone", error);
        }
        finally
        {
            // Gives the permissions back even after a failed assertion, since the temporary folder
            // cannot be listed and removed without them.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Runs the built game without a display, with its state directory in a temporary folder, so
    /// the run does not depend on the user's desktop or saved state.
    /// </summary>
    static (int code, string output, string error) StartGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using var state = new TempFolder();
        start.Environment["XDG_STATE_HOME"] = state.File("state");
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could block for ever once the child fills the other pipe.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        return (process.ExitCode, output, error.Result);
    }

    static void Run(string program, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(program) { ArgumentList = { argument } })!;
        process.WaitForExit();
        // A helper program that failed would leave nothing planted, and the test would pass
        // without trying its case.
        Assert.Equal(0, process.ExitCode);
    }
}
