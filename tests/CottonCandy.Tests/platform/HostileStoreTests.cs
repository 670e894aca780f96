/*
 * Puts a spoiled file, folder, link or pipe where the preference store belongs and checks that the
 * game still reaches its home screen. Each theory passes a case name to StartsAndPlaysHome, which
 * looks at what the case made, opens the store, plays, quits, and then compares the log, the file
 * set aside and a second opening with what the case expects. A case is a row in one of two static
 * tables, so a new one needs a row and no new method. The game's state is static, so the tests
 * share the "Game" collection.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Offers;
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// Whatever sits where the store should be, the game starts and plays to its home screen,
/// uses defaults only for what is bad, keeps what is good, says so in one line, and keeps
/// the bad file beside the new one where it can.
/// </summary>
[UnsupportedOSPlatform("windows")]
[Collection("Game")]
public class HostileStoreTests
{
    /// <summary>
    /// None means no file beside the store, Copied means one holding the original bytes, and Moved
    /// means the thing itself went aside, where a length is compared if it was a regular file.
    /// </summary>
    public enum Aside { None, Copied, Moved }

    /// <summary>What the path holds, the one line the game writes about it, where the bad file goes, and what must survive.</summary>
    public sealed record Case(Action<string> Make, string? Line, Aside Aside, Action<PreferenceStore>? Kept = null);

    /// <summary>
    /// It has no braces, so that a case can splice it into a whole store or into a deliberately
    /// broken one.
    /// </summary>
    const string Format = "\"format\":\"cotton-candy-preferences\",\"version\":1";
    static readonly DateTime Yesterday = TestGame.Today.AddDays(-1);

    /// <summary>
    /// Both arguments go in as raw JSON members, so callers write their own quotes and escapes, and
    /// bad values reach the file untouched. Store("\"TUTORIAL\":2") ends in
    /// "integers":{"TUTORIAL":2},"texts":{}}.
    /// </summary>
    static string Store(string integers, string texts = "") => "{" + Format + ",\"integers\":{" + integers + "},\"texts\":{" + texts + "}}";

    /// <summary>A well-formed store the other cases spoil; the rating was given, so no prompt stands before the daily reward.</summary>
    static readonly string Good = Store("\"TUTORIAL\":2,\"SoundOn\":0,\"alreadyRated\":1", "\"Data1\":\"0;1;2\"");

    /// <summary>
    /// Nothing is written until the test invokes the returned action with its own path, although
    /// the content is built with the table.
    /// </summary>
    static Action<string> Text(string content) => path => File.WriteAllText(path, content);
    static Action<string> Bytes(byte[] content) => path => File.WriteAllBytes(path, content);

    /// <summary>
    /// Checks three values of Good but not its rating, because a case that spoils the rating uses
    /// this check too.
    /// </summary>
    static void KeepsTheGoodOne(PreferenceStore s)
    {
        Assert.Equal(2, s.GetInt(PreferenceKeys.Tutorial));
        Assert.Equal(0, s.GetInt(PreferenceKeys.SoundOn));
        Assert.Equal("0;1;2", s.GetString(PreferenceKeys.UnlockList(1)));
    }

    /// <summary>
    /// Builds a store that is sound JSON except for two bytes inside one text, so the encoding is
    /// the one thing wrong with it.
    /// </summary>
    static byte[] InvalidUtf8()
    {
        var bytes = Encoding.UTF8.GetBytes(Store("\"TUTORIAL\":2", "\"Data1\":\"0;1;2\",\"name\":\"ab@@cd\""));
        var at = Array.IndexOf(bytes, (byte)'@');
        (bytes[at], bytes[at + 1]) = (0xFF, 0xC3);
        return bytes;
    }

    static byte[] RandomBytes()
    {
        var bytes = new byte[3000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    static void Huge(string path)
    {
        // SetLength stretches the new file to 52,428,800 bytes without the test writing them,
        // which is far over the 4 MB named in the expected line.
        using var file = new FileStream(path, FileMode.CreateNew);
        file.SetLength(50L * 1024 * 1024);
    }

    /// <summary>
    /// Matched with Contains, so a case may stop here or add the reason in brackets; an open
    /// bracket leaves the rest of the reason unchecked.
    /// </summary>
    const string CouldNotRead = "Saved preferences could not be read";
    const string BadValues = "Saved preferences had bad values for ";

    /// <summary>
    /// Must stay below Good and Yesterday: static fields are set in the order they are written, and
    /// these rows read both while the table is built. The counter rows pin the edges of int: a
    /// launch at 2147483647 stays there instead of wrapping, and one at -2147483648 gives
    /// -2147483647.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["empty"] = new(Text(""), CouldNotRead, Aside.Copied),
        ["truncated"] = new(Text(Good[..(Good.Length / 2)]), CouldNotRead, Aside.Copied),
        ["random bytes"] = new(Bytes(RandomBytes()), CouldNotRead, Aside.Copied),
        ["a JSON array"] = new(Text("[" + Good + "]"), CouldNotRead + " (not an object", Aside.Copied),
        ["null"] = new(Text("null"), CouldNotRead + " (not an object", Aside.Copied),
        ["deep nesting"] = new(Text("{" + Format + ",\"integers\":" + new string('[', 10_000) + new string(']', 10_000) + "}"), CouldNotRead, Aside.Copied),
        ["a section that is a list"] = new(Text("{" + Format + ",\"integers\":[1,2]}"), CouldNotRead + " (section is not an object", Aside.Copied),
        ["wrong types"] = new(Text(Store("\"TUTORIAL\":2,\"SoundOn\":0,\"MusicOn\":\"loud\",\"pp\":[1],\"alreadyRated\":true", "\"Data1\":\"0;1;2\",\"Data2\":7,\"VremeIzlaska\":null")),
            BadValues + "MusicOn, pp, alreadyRated, Data2, VremeIzlaska", Aside.Copied, s =>
            {
                Assert.Equal(2, s.GetInt(PreferenceKeys.Tutorial));
                Assert.Equal(0, s.GetInt(PreferenceKeys.SoundOn));
                // "loud" is dropped as a bad value, so the fallback of 1 given here comes back.
                Assert.Equal(1, s.GetInt(PreferenceKeys.MusicOn, 1));
                Assert.Equal("0;1;2", s.GetString(PreferenceKeys.UnlockList(1)));
            }),
        ["numbers too big or not whole"] = new(Text(Store("\"TUTORIAL\":2,\"SoundOn\":0,\"MusicOn\":99999999999,\"LevelReward\":-1e300,\"alreadyRated\":1.5", "\"Data1\":\"0;1;2\"")),
            BadValues + "MusicOn, LevelReward, alreadyRated", Aside.Copied, KeepsTheGoodOne),
        ["a launch counter at the top"] = new(Text(Store("\"appStartedNumber\":2147483647,\"alreadyRated\":1")), null, Aside.None,
            s => Assert.Equal(int.MaxValue, s.GetInt(PreferenceKeys.AppStartedNumber))),
        ["a negative launch counter"] = new(Text(Store("\"appStartedNumber\":-2147483648,\"alreadyRated\":1")), null, Aside.None,
            s => Assert.Equal(int.MinValue + 1, s.GetInt(PreferenceKeys.AppStartedNumber))),
        ["a reward day at the top"] = new(Text(Store("\"LevelReward\":2147483647,\"alreadyRated\":1", "\"VremeIzlaska\":\"" + LeavingTime.Format(Yesterday) + "\"")), null, Aside.None,
            _ => Assert.Equal(1, DailyRewards.LevelReward)),
        ["a negative reward day"] = new(Text(Store("\"LevelReward\":-5,\"alreadyRated\":1", "\"VremeIzlaska\":\"" + LeavingTime.Format(Yesterday) + "\"")), null, Aside.None,
            _ => Assert.Equal(1, DailyRewards.LevelReward)),
        ["a repeated key"] = new(Text("{" + Format + ",\"integers\":{\"TUTORIAL\":2,\"TUTORIAL\":1}}"), CouldNotRead, Aside.Copied),
        ["unlock lists with junk"] = new(Text(Store("\"alreadyRated\":1", "\"Data1\":\"0;x;1;999;-4;;3; 5 ;2147483648\",\"Data8\":\"1;\\ud83c\\udf6d\",\"Data3\":\"0;2\"")),
            "unlock lists with entries that are not items (Data1, Data8)", Aside.None, s =>
            {
                // The list in Data1 does not name items 2 and 4, yet they are expected to be
                // unlocked along with the rest of the first six.
                Assert.Equal([true, true, true, true, true, true], GameData.UnlockedPearls.Take(6));
                Assert.True(GameData.UnlockedSticks[1]);
                // Data3 held nothing but items, so its text is unchanged and the log line does not
                // name it.
                Assert.Equal("0;2", s.GetString(PreferenceKeys.UnlockList(3)));
            }),
        ["a leaving time in another culture's form"] = new(Text(Store("\"alreadyRated\":1,\"TUTORIAL\":2", "\"VremeIzlaska\":\"23.12.2026. 10:00:00\"")),
            "leaving time that cannot be read", Aside.None, s =>
            {
                // The unreadable time is still a valid JSON text, so the rest of the store is kept
                // and no file is set aside.
                Assert.Equal(2, s.GetInt(PreferenceKeys.Tutorial));
                Assert.Equal(1, DailyRewards.LevelReward);
            }),
        ["a leaving time of garbage"] = new(Text(Store("\"alreadyRated\":1", "\"VremeIzlaska\":\"\\u0000\\u202e99/99/-1 25:61\"")),
            "leaving time that cannot be read", Aside.None, _ => Assert.Equal(1, DailyRewards.LevelReward)),
        ["invalid UTF-8"] = new(Bytes(InvalidUtf8()), CouldNotRead, Aside.Copied),
        ["a byte order mark"] = new(Bytes([.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(Good)]), null, Aside.None, KeepsTheGoodOne),
        ["a folder"] = new(path => Directory.CreateDirectory(path), CouldNotRead + " (not a regular file", Aside.Moved),
        ["a named pipe"] = new(MakeNamedPipe, CouldNotRead + " (not a regular file", Aside.Moved),
        ["/dev/zero through a link"] = new(path => File.CreateSymbolicLink(path, "/dev/zero"), CouldNotRead + " (not a regular file", Aside.Moved),
        ["/dev/null through a link"] = new(path => File.CreateSymbolicLink(path, "/dev/null"), CouldNotRead + " (not a regular file", Aside.Moved),
        ["a symbolic link loop"] = new(path =>
        {
            // The two links point at each other, so following either one never ends at a file. The
            // second name does not match the pattern that is searched for set-aside files.
            File.CreateSymbolicLink(path, path + ".other");
            File.CreateSymbolicLink(path + ".other", path);
        }, CouldNotRead, Aside.Moved),
        ["a 50 MB file"] = new(Huge, CouldNotRead + " (larger than 4 MB, not read)", Aside.Moved),
    };

    /// <summary>Cases that only mean something to a user bound by permission bits (root reads and writes anything).</summary>
    static readonly Dictionary<string, Case> PermissionCases = new()
    {
        ["a file that may not be read"] = new(path =>
        {
            // The content has to be written before the permissions go. Renaming needs rights on
            // the folder rather than on the file, which is why this case can expect Moved.
            File.WriteAllText(path, Good);
            File.SetUnixFileMode(path, UnixFileMode.None);
        }, CouldNotRead, Aside.Moved),
        ["a read-only folder"] = new(path =>
        {
            File.WriteAllText(path, Good);
            // Read and execute still let the file inside be opened, but nothing can be created or
            // renamed beside it. The good values therefore load while progress cannot be kept.
            File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }, "Progress will not be kept", Aside.None, KeepsTheGoodOne),
    };

    /// <summary>
    /// The theory gets names instead of cases because a Case holds delegates; a plain string also
    /// labels the test in the results.
    /// </summary>
    public static TheoryData<string> Kinds => [.. Cases.Keys];
    public static TheoryData<string> PermissionKinds => [.. PermissionCases.Keys];

    [Theory]
    [MemberData(nameof(Kinds))]
    public Task A_hostile_store_file_still_starts_the_game(string kind) => StartsAndPlaysHome(Cases[kind], kind);

    [NotAsRootTheory]
    [MemberData(nameof(PermissionKinds))]
    public Task A_store_the_user_may_not_touch_still_starts_the_game(string kind) => StartsAndPlaysHome(PermissionCases[kind], kind);

    /// <summary>
    /// Runs one case from start to finish. What the path held is recorded before the store is
    /// opened, since opening may replace it.
    /// </summary>
    static async Task StartsAndPlaysHome(Case hostile, string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        hostile.Make(path);
        // Read for Copied cases alone: reading a pipe or /dev/zero here would never finish, and
        // those are Moved.
        var original = hostile.Aside == Aside.Copied ? File.ReadAllBytes(path) : null;
        // -1 means there is no length to compare, as for a folder, pipe or link.
        var originalLength = hostile.Aside == Aside.Moved && FileKinds.Of(path) == FileKind.Regular ? new FileInfo(path).Length : -1;
        try
        {
            PreferenceStore store;
            // Capturing starts before the store is opened, because opening may already write the
            // line that is looked for.
            using (var log = TestHosts.CaptureLog())
            {
                // A pipe that was opened for reading would hang here for ever: fail instead.
                store = await Task.Run(() => PreferenceStore.Open(path, PreferenceKeys.Schema)).WaitAsync(TimeSpan.FromMinutes(1));
                var host = TestGame.At(SceneNames.HomeScene, store);
                host.Seconds(2);
                // Runs while the game is still up, because some checks read GameData and
                // DailyRewards rather than the store.
                hostile.Kept?.Invoke(store);
                if (hostile.Kept is null) AssertDefaults(store);
                // Quitting comes before the log is read, so a complaint made on the way out also
                // counts towards the single line allowed.
                host.Quit();
                var said = log.Lines.Where(AboutTheStore).ToList();
                if (hostile.Line is null) Assert.Empty(said);
                else Assert.Contains(hostile.Line, Assert.Single(said));
            }

            // Asks for entries rather than files, since a folder may be what was set aside.
            var aside = Directory.GetFileSystemEntries(folder.Path, "preferences.json.unreadable-*");
            if (hostile.Aside == Aside.None) Assert.Empty(aside);
            else
            {
                var kept = Assert.Single(aside);
                if (original != null) Assert.Equal(original, File.ReadAllBytes(kept));
                if (originalLength >= 0) Assert.Equal(originalLength, new FileInfo(kept).Length);
            }

            // What the game saved reads back whole, keeping what was good.
            if (store.FilePath is null) return;
            // A store without a FilePath has returned above, having nothing to read back.
            Assert.Equal(FileKind.Regular, FileKinds.Of(path));
            using (var log = TestHosts.CaptureLog())
            {
                var again = PreferenceStore.Open(path, PreferenceKeys.Schema);
                Assert.Empty(log.Lines);
                // None of the stores set aside held a launch counter, so this run's own launch
                // makes it 1. Opening the store again starts no game and adds nothing.
                if (hostile.Aside != Aside.None) Assert.Equal(1, again.GetInt(PreferenceKeys.AppStartedNumber));
                if (hostile.Kept is null) AssertDefaults(again);
            }
        }
        finally
        {
            // Undoes the read-only folder case before the folder is disposed of; without write
            // permission its contents could not be deleted.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Nothing from the bad file: the defaults, and the first launch counted.</summary>
    static void AssertDefaults(PreferenceStore store)
    {
        Assert.False(store.HasKey(PreferenceKeys.Tutorial));
        // Good stores 0 here, so getting the fallback of 1 shows that nothing leaked in from a
        // spoiled copy of it.
        Assert.Equal(1, store.GetInt(PreferenceKeys.SoundOn, 1));
        Assert.Equal(1, store.GetInt(PreferenceKeys.AppStartedNumber));
        Assert.Equal("", store.GetString(PreferenceKeys.UnlockList(1)));
    }

    /// <summary>
    /// Other lines the game logs are ignored; an expected text must sit in a line that opens with
    /// one of these.
    /// </summary>
    static bool AboutTheStore(string line) =>
        line.StartsWith("Saved preferences", StringComparison.Ordinal) || line.StartsWith("Progress will not be kept", StringComparison.Ordinal) || line.StartsWith("Preferences could not be saved", StringComparison.Ordinal);

    static void MakeNamedPipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave the path empty, and the case would test a
        // missing store instead.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}

/// <summary>For Unix permission tables: root reads and writes any file whatever its permission bits.</summary>
public sealed class NotAsRootTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit skips a theory whose Skip is set, so the decision is made when the attribute is built,
    /// before a case touches a file.
    /// </summary>
    public NotAsRootTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix permission bits only";
        else if (Environment.UserName == "root") Skip = "runs as root, who may read and write any file";
    }
}
