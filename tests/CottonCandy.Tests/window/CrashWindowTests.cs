using System.Diagnostics;
using CottonCandy.Data;
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Window;

/// <summary>
/// Killed at any moment (SIGKILL: no handler runs, nothing is flushed on the way out), the game
/// loses nothing it has promised: the store reopens whole and every unlock whose reward the log
/// reported is still there. Most kills land on the store writer, a child that does nothing but
/// save; the rest on the real game playing the unlock road in a window.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class CrashWindowTests
{
    const int WriterKills = 180;
    const int Lanes = 4;
    const int GameKillsPerLane = 6;

    /// <summary>The reward line: the game writes it only after the unlock it pays for was saved.</summary>
    const string RewardLine = "HandleRewardBasedVideoRewarded event received for 1 coins";

    /// <summary>The sound switched off and on (each saved at once), then a locked stick earned with a video.</summary>
    const string UnlockRoad = """
        await ButtonPlay 30
        wait 2.5
        tap ButtonSound
        wait 0.3
        tap ButtonSound
        wait 0.4
        tap ButtonPlay
        await ShapeButton1 30
        wait 1.5
        tap ShapeButton1

        """ + AdsWindowTests.InterstitialToStickOffer + """
        tap ButtonWatchVideo
        await AdsOverlay/Video/Reward 30
        wait 60
        """;

    /// <summary>The second stick, locked until a video is watched; UnlockKeys.Sticks holds the sticks' unlocks.</summary>
    const int EarnedStick = 1;

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "2")]
    public void Killed_at_any_moment_the_store_reopens_whole_and_keeps_every_logged_unlock()
    {
        var seed = Environment.TickCount;
        Console.Error.WriteLine("Crash test seed " + seed);
        var writer = Task.Run(() => KillTheWriter(new Random(seed), WriterKills));
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillTheGame(new Random(seed + 1 + lane), GameKillsPerLane))).ToArray();
        // Every task ends (and kills what it started) before a failure is reported.
        Task.WaitAll([writer, .. lanes]);
        var rewardsKept = lanes.Sum(l => l.Result);
        Console.Error.WriteLine($"Crash test: {WriterKills} writer kills up to round {writer.Result}, {Lanes * GameKillsPerLane} game kills, {rewardsKept} after a logged reward");
        Assert.True(writer.Result > 0, "the writer never saved a round (seed " + seed + ")");
        // Half the game kills wait for a reward first, so unlocks are always among what is checked.
        Assert.True(rewardsKept >= Lanes * GameKillsPerLane / 2, rewardsKept + " rewards checked (seed " + seed + ")");
    }

    /// <summary>Kills the store writer at random moments; returns the last round it saved.</summary>
    static int KillTheWriter(Random random, int kills)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var lastRound = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var said = KillTheWriterOnce(path, random.Next(0, 300));
            var store = AssertReopensWhole(folder.Path, path, "store writer, kill " + kill);
            var round = store.GetInt("round");
            var promised = Math.Max(lastRound, said);
            Assert.True(round >= promised, $"kill {kill}: the writer said it saved round {promised}, the store has {round}");
            // Killed before its first save, the writer leaves no store at all.
            Assert.Equal(round == 0 ? "" : string.Join(";", Enumerable.Repeat(round, 2000)), store.GetString("Data1"));
            lastRound = round;
        }
        return lastRound;
    }

    /// <summary>Starts the writer, kills it after the delay, and returns the last round it said it saved.</summary>
    static int KillTheWriterOnce(string path, int milliseconds)
    {
        using var child = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { TestHosts.StoreWriterDll, path }, RedirectStandardOutput = true })!;
        try
        {
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            var said = 0;
            // Read to the end on its own thread, so every round the writer said before it died is counted.
            var reader = new Thread(() =>
            {
                while (child.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) said = int.Parse(line[6..]);
            });
            reader.Start();
            Thread.Sleep(milliseconds);
            child.Kill();
            child.WaitForExit();
            reader.Join();
            return said;
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }

    /// <summary>Starts the game again and again on one data folder and kills it; returns how many kills came after a logged reward.</summary>
    static int KillTheGame(Random random, int kills)
    {
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, Path.GetFileName(PreferenceKeys.DefaultStorePath));
        var quiet = PreferenceStore.Open(path, PreferenceKeys.Schema);
        quiet.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        quiet.SetInt(PreferenceKeys.AlreadyRated, 1);
        quiet.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(DateTime.Now));
        quiet.Save();
        var rewarded = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            using var game = new GameProcess(UnlockRoad, offers: true);
            game.Start("--ads", "simulate", "--data", data.Path);
            var afterReward = kill % 2 == 1;
            game.Check(() =>
            {
                if (afterReward) Assert.True(game.WaitForLine(RewardLine, TimeSpan.FromSeconds(90)), "no reward; " + game.Report);
                Thread.Sleep(random.Next(afterReward ? 0 : 300, afterReward ? 3000 : 20_000));
                Assert.False(game.Ended, "the game ended before it was killed; " + game.Report);
                game.Kill();
                // Killed before its first line the game has made no log yet: then nothing was rewarded.
                var log = File.Exists(game.LogFile) ? File.ReadAllText(game.LogFile) : "";
                var store = AssertReopensWhole(data.Path, path, "game, kill " + kill);
                if (!log.Contains(RewardLine)) return;
                rewarded++;
                var stored = store.GetString(PreferenceKeys.UnlockList(8));
                var sticks = Enumerable.Repeat(false, EarnedStick + 1).ToList();
                GameData.SetUnlockedFromString(ref sticks, stored);
                Assert.True(sticks[EarnedStick], "kill " + kill + ": the reward was logged but the stick is not in the store (\"" + stored + "\")");
                // Locked again, so the next start earns it again.
                store.SetString(PreferenceKeys.UnlockList(8), "");
                store.Save();
            });
        }
        return rewarded;
    }

    /// <summary>No file was kept aside, and the store opens without a word: every key parsed.</summary>
    static PreferenceStore AssertReopensWhole(string folder, string path, string what)
    {
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.unreadable-*"));
        using var log = TestHosts.CaptureThisThreadsLog();
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        Assert.True(log.Lines.Count == 0, what + ": " + string.Join("\n", log.Lines));
        return store;
    }
}

