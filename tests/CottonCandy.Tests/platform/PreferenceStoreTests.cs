/*
 * Runs PreferenceStore against real files in temporary folders: open, set values, save, then open
 * the same path again, because a second store knows only what reached the disk. Around that round
 * trip it tests damaged contents, paths that are not readable regular files, folders that cannot
 * be written, stores grown too large, saves left to a worker and a writer process killed midway.
 * Log capture starts before the call under test, since the number of lines logged is part of what
 * is checked.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using CottonCandy.Data;
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Game")]
public class PreferenceStoreTests
{
    [Fact]
    public void A_saved_store_reopens_with_the_same_values()
    {
        using var folder = new TempFolder();
        // The folder "sub" does not exist yet, so the store has to create it.
        var path = folder.File("sub/prefs.json");
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        store.SetInt("TUTORIAL", 2);
        store.SetInt("LevelReward", -7);
        store.SetString("VremeIzlaska", "12/31/2026 23:59:59");
        store.SetString("odd \"key\"\n", "šećer ; \u2603 \\ \"x\"");
        // The same key is set as text and then as an integer. The later kind replaces the earlier,
        // so after reopening GetInt gives the number and GetString gives "".
        store.SetString("was int", "now text");
        store.SetInt("was int", int.MinValue);
        store.Save();
        var again = PreferenceStore.Open(path, PreferenceKeys.Schema);
        Assert.Equal(2, again.GetInt("TUTORIAL"));
        Assert.Equal(-7, again.GetInt("LevelReward"));
        Assert.Equal("12/31/2026 23:59:59", again.GetString("VremeIzlaska"));
        Assert.Equal("šećer ; \u2603 \\ \"x\"", again.GetString("odd \"key\"\n"));
        Assert.Equal(int.MinValue, again.GetInt("was int"));
        Assert.Equal("", again.GetString("was int"));
        Assert.False(again.HasKey("pp"));
        Assert.Equal(5, again.GetInt("pp", 5));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Each row holds a name, the file's content and the keys that must survive. Broken JSON, a
    /// foreign format or a repeated key loses everything, even a value that was complete, such as
    /// TUTORIAL in the truncated row. In a sound store only the bad entries go: text under SoundOn,
    /// 99999999999 (an int ends at 2147483647) and the fraction 1.5 are dropped, while TUTORIAL and
    /// Data1 stay.
    /// </summary>
    public static TheoryData<string, string, string[]> BadFiles => new()
    {
        { "truncated", "{\"format\":\"cotton-candy-preferences\",\"version\":1,\"integers\":{\"TUTORIAL\":2,\"SoundOn", new string[0] },
        { "not the format", "PK\u0003\u0004 this is a zip, not preferences", new string[0] },
        { "other json", "[1,2,3]", new string[0] },
        { "wrong type", "{\"format\":\"cotton-candy-preferences\",\"integers\":{\"TUTORIAL\":2},\"texts\":{\"SoundOn\":\"loud\",\"Data1\":\"0;1\"}}", new[] { "TUTORIAL", "Data1" } },
        { "out of range", "{\"format\":\"cotton-candy-preferences\",\"integers\":{\"TUTORIAL\":2,\"MusicOn\":99999999999,\"pp\":1.5},\"texts\":{\"Data1\":\"0;1\"}}", new[] { "TUTORIAL", "Data1" } },
        { "repeated key", "{\"format\":\"cotton-candy-preferences\",\"version\":1,\"integers\":{\"appStartedNumber\":7,\"appStartedNumber\":9}}", new string[0] },
        { "repeated key, bare", "{\"integers\":{\"appStartedNumber\":7,\"appStartedNumber\":9}}", new string[0] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_store_file_gives_defaults_one_log_line_and_is_kept(string what, string content, string[] keptKeys)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        using var log = TestHosts.CaptureLog();
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        Assert.Single(log.Lines);
        // Passing 1 as the default shows the key is absent: a stored 0 would come back as 0.
        Assert.True(store.GetInt("SoundOn", 1) == 1 && store.GetInt("MusicOn", 1) == 1 && store.GetInt("pp") == 0, what);
        // The comparison is ordered, so keptKeys must list TUTORIAL before Data1.
        Assert.Equal(keptKeys, new[] { "TUTORIAL", "Data1" }.Where(store.HasKey));
        var aside = Directory.GetFiles(folder.Path, "prefs.json.unreadable-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        // The next save writes a clean store beside the kept one.
        store.SetInt("pp", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(path, PreferenceKeys.Schema).GetInt("pp"));
    }

    [Fact]
    public async Task A_save_left_to_a_worker_writes_the_values_of_its_moment_and_never_over_a_newer_save()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        store.SetInt("TUTORIAL", 1);
        // The state to write is fixed by this call. The 2 set next stays in memory, and the file
        // must hold 1 once the task ends.
        var written = store.SaveLater();
        store.SetInt("TUTORIAL", 2);
        await written.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(1, PreferenceStore.Open(path, PreferenceKeys.Schema).GetInt("TUTORIAL"));
        // Whenever the worker comes to it, an older state never replaces a newer save.
        for (var round = 0; round < 50; round++)
        {
            // Fifty rounds give the worker chances to run before, during or after the direct save.
            // In round 3 it is left with 13 while Save writes 103, and 103 must remain. The two
            // ranges, 10 to 59 and 100 to 149, do not meet, so a stale value is recognised.
            store.SetInt("TUTORIAL", 10 + round);
            _ = store.SaveLater();
            store.SetInt("TUTORIAL", 100 + round);
            Assert.True(store.Save());
            // Without this wait a late worker could still write after the file had been checked.
            store.WaitForSaves();
            Assert.Equal(100 + round, PreferenceStore.Open(path, PreferenceKeys.Schema).GetInt("TUTORIAL"));
        }
        // Nothing changed since the last save: nothing more is queued.
        Assert.Same(store.SaveLater(), store.SaveLater());
    }

    [Fact]
    public void An_unwritable_data_folder_keeps_the_store_in_memory()
    {
        using var folder = new TempFolder();
        // A regular file stands where a parent folder is needed, so creating the path fails even
        // for root.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        using var log = TestHosts.CaptureLog();
        var store = PreferenceStore.Open(Path.Combine(blocker, "cotton-candy", "prefs.json"), PreferenceKeys.Schema);
        Assert.Contains("Progress will not be kept", Assert.Single(log.Lines));
        // A null FilePath marks a store that lives in memory only; Save on it must still not
        // throw.
        Assert.Null(store.FilePath);
        store.SetInt("TUTORIAL", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("TUTORIAL"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    public async Task A_store_that_is_not_a_regular_file_is_never_read_and_moved_aside(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // Each kind would trouble a plain read differently: a folder cannot be read as a file, a
        // pipe blocks without a writer, /dev/zero never ends and /dev/null looks like an empty
        // file.
        if (kind == "folder") Directory.CreateDirectory(path);
        else if (kind == "named pipe") MakeNamedPipe(path);
        else File.CreateSymbolicLink(path, kind);
        await AssertStartsFromDefaultsAndMovesAside(folder, path);
    }

    [NotAsRootFact]
    [UnsupportedOSPlatform("windows")]
    public async Task A_store_the_user_may_not_read_is_moved_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"format\":\"cotton-candy-preferences\",\"integers\":{\"TUTORIAL\":2}}");
        // Renaming needs rights on the folder, not on the file, so a file with no permissions can
        // still be moved aside.
        File.SetUnixFileMode(path, UnixFileMode.None);
        await AssertStartsFromDefaultsAndMovesAside(folder, path);
    }

    static async Task AssertStartsFromDefaultsAndMovesAside(TempFolder folder, string path)
    {
        using var log = TestHosts.CaptureLog();
        // Reading a named pipe would wait forever: a hung Open fails here instead of stalling the run.
        var store = await Task.Run(() => PreferenceStore.Open(path, PreferenceKeys.Schema)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Contains("starting from defaults", Assert.Single(log.Lines));
        Assert.False(store.HasKey("TUTORIAL"));
        // Lists entries of every kind, because what was moved may itself be a folder.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "prefs.json.unreadable-*"));
        // The path is free again, so the next save writes a regular store.
        store.SetInt("pp", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(path, PreferenceKeys.Schema).GetInt("pp"));
    }

    static void MakeNamedPipe(string path)
    {
        // ArgumentList hands the path over as one argument, whatever characters it holds. A failed
        // mkfifo is reported here, not as a puzzling failure later.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [SmallDiskFact]
    public void A_store_in_a_folder_that_cannot_be_written_still_loads_and_plays_on_in_memory()
    {
        // A read-only disk stops writing even for root, who ignores permission bits.
        using var disk = new SmallDisk(64);
        var path = disk.File("prefs.json");
        var content = "{\"format\":\"cotton-candy-preferences\",\"integers\":{\"TUTORIAL\":2},\"texts\":{\"Data1\":\"0;1\"}}";
        File.WriteAllText(path, content);
        // Comes after the write above, which needs the disk still writable, and before Open, which
        // must find it read-only.
        disk.MakeReadOnly();
        using var log = TestHosts.CaptureLog();
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        Assert.Contains("Progress will not be kept", Assert.Single(log.Lines));
        // Being unable to save does not discard what could be read: values load, change in memory,
        // and the file keeps its old content.
        Assert.Equal(2, store.GetInt("TUTORIAL"));
        Assert.Equal("0;1", store.GetString("Data1"));
        store.SetInt("TUTORIAL", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("TUTORIAL"));
        Assert.Equal(content, File.ReadAllText(path));
    }

    /// <summary>How a good store grows before its next save, and whether that save may still be kept.</summary>
    public static TheoryData<string, bool> Growths => new()
    {
        { "a few keys more", true },
        { "so many keys that only the compact form fits", true },
        { "one text past the limit", false },
    };

    /// <summary>
    /// The oversized text is one character past LargestFile, so it breaks the limit by itself. The
    /// 250,000 keys, written compactly like "k249999":1, take about 2.9 million bytes, under 4 MB;
    /// a layout adding six bytes of line break and spaces to each would reach about 4.4 million.
    /// </summary>
    static void Grow(PreferenceStore store, string how)
    {
        if (how == "a few keys more") store.SetInt("pp", 1);
        else if (how == "one text past the limit") store.SetString("huge", new string('x', PreferenceStore.LargestFile + 1));
        else for (var i = 0; i < 250_000; i++) store.SetInt("k" + i, 1);
    }

    [Theory]
    [MemberData(nameof(Growths))]
    public void A_save_never_writes_a_store_the_next_start_would_refuse(string how, bool kept)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        store.SetInt("TUTORIAL", 2);
        Assert.True(store.Save());
        // Kept to prove that a refused save leaves the file unchanged byte for byte.
        var good = File.ReadAllBytes(path);
        Grow(store, how);
        using (var log = TestHosts.CaptureLog())
        {
            Assert.Equal(kept, store.Save());
            // A further change gives the second save something new to write, so its refusal is a
            // real one and must not log again.
            store.SetInt("TUTORIAL", 3);
            Assert.Equal(kept, store.Save());
            // Refused, it says so once, and the last good file stays as it was.
            if (kept) Assert.Empty(log.Lines);
            else
            {
                Assert.Contains("larger than 4 MB", Assert.Single(log.Lines));
                Assert.Equal(good, File.ReadAllBytes(path));
            }
        }
        Assert.Equal(3, store.GetInt("TUTORIAL"));
        // Neither a temporary file nor a copy set aside may be left behind, whether the save was
        // kept or refused.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
        using (var log = TestHosts.CaptureLog())
        {
            var again = PreferenceStore.Open(path, PreferenceKeys.Schema);
            Assert.Empty(log.Lines);
            // A kept save brings back 3, the last value; a refused one brings back 2 from the
            // earlier good file, though memory held 3.
            Assert.Equal(kept ? 3 : 2, again.GetInt("TUTORIAL"));
            // The last key added shows that the large store was written to its end.
            if (kept && how != "a few keys more") Assert.Equal(1, again.GetInt("k249999"));
        }
    }

    [Fact]
    public void A_store_killed_while_saving_always_reopens_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var writer = TestHosts.StoreWriterDll;
        var lastRound = 0;
        // All five runs use the same path, so each child starts with the store the previous kill
        // left.
        for (var run = 0; run < 5; run++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { writer, path }, RedirectStandardOutput = true })!;
            // Waiting for this line keeps the child's startup time out of the delay before the
            // kill.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // Delays of 150, 190, 230, 270 and 310 ms let the kills land at different moments of
            // the writing.
            Thread.Sleep(150 + run * 40);
            child.Kill();
            // The child must be gone before the store is opened, or it could still be changing the
            // folder.
            child.WaitForExit();
            using var log = TestHosts.CaptureLog();
            var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
            // A half-written store would be reported as unreadable, so silence means the file was
            // whole.
            Assert.Empty(log.Lines);
            // What the kill left half written is gone once the store is opened again.
            Assert.All(Directory.GetFileSystemEntries(folder.Path), entry => Assert.Equal(path, entry));
            var round = store.GetInt("round");
            Assert.True(round >= lastRound, $"round went back from {lastRound} to {round}");
            // The text repeats the round number 2000 times, as in "3;3;3" for round 3. If the
            // number and text came from different saves, they would not match.
            Assert.Equal(string.Join(";", Enumerable.Repeat(round, 2000)), store.GetString("Data1"));
            lastRound = round;
        }
        // Shows that the children really saved; otherwise the comparisons above would prove
        // little.
        Assert.True(lastRound > 0);
    }
}

/// <summary>For Unix permission cases: root reads any file whatever its permission bits.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set and shows the text as the reason; left null, the test
    /// runs.
    /// </summary>
    public NotAsRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix permission bits only";
        else if (Environment.UserName == "root") Skip = "runs as root, who may read any file";
    }
}
