/*
 * Plays the game with seeded random input and fails on a fault in the log, on a home screen that
 * can't be reached, or on a run that never got to Gameplay. Monkey does the playing and keeps the
 * counts, while this class captures the log, prints a summary and judges the result. A separate
 * theory pins down which log lines count as faults.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace CottonCandy.Tests.App;

/// <summary>A child who taps, drags, holds and presses back, fast, on whatever shows: nothing may break or be lost.</summary>
[Collection("Game")]
public class HeadlessMonkeyTests(ITestOutputHelper output)
{
    /// <summary>Frames a seed plays; CC_MONKEY_FRAMES sets a longer run.</summary>
    static long Frames => long.TryParse(Environment.GetEnvironmentVariable("CC_MONKEY_FRAMES"), out var n) && n > 0 ? n : 20_000;

    /// <summary>
    /// Each seed is a test case of its own, so a failure names the seed to play again.
    /// </summary>
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 20)];

    [Theory]
    [Trait(TestCategory.Name, TestCategory.Long)]
    [MemberData(nameof(Seeds))]
    public void Random_play_never_faults_and_home_is_always_near(int seed)
    {
        // Capturing starts before the monkey exists, so lines from its first launch are judged
        // too.
        using var log = TestHosts.CaptureLog();
        // Each seed gets its own preferences file, so seeds do not see each other's saved state.
        using var folder = new TempFolder();
        var clock = Stopwatch.StartNew();
        var monkey = new Monkey(seed, folder.File("preferences.json"));
        monkey.Play(Frames);
        var home = monkey.BringHome(600);

        // Printed ahead of the assertions, so a failing seed still reports how far it came.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "seed {0}: {1} frames in {2:0.0} s, {3} relaunches, offers {4}",
            seed, monkey.FramesPlayed, clock.Elapsed.TotalSeconds, monkey.Relaunches, monkey.Offers));
        foreach (var (place, times) in monkey.Reached) output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,6}  {1}", times, place));

        var faults = log.Lines.Where(Monkey.IsFault).Take(5).ToList();
        Assert.True(faults.Count == 0, "fault lines:\n" + string.Join("\n", faults));
        Assert.True(home, "Home and back presses did not bring the game home within 10 s; it is at " + monkey.Describe());
        // Without this, a run stuck on the home screen would pass as free of faults.
        Assert.Contains("scene Gameplay", monkey.Reached.Keys);
    }

    /// <summary>
    /// Wording alone does not decide: "could not be saved" is a fault, but "could not be
    /// initialized" for a missing audio device is not, and neither is an ad that failed to load.
    /// </summary>
    [Theory]
    [InlineData("Exception in Gameplay on Main Camera: System.NullReferenceException", true)]
    [InlineData("SendMessage Collect has no receiver!", true)]
    [InlineData("Animator on Canvas/Cover: clip Open drives nothing at Top", true)]
    [InlineData("Coroutine 'Fly' couldn't be started because the game object 'Jar' is inactive!", true)]
    [InlineData("Preferences could not be saved: disk full", true)]
    [InlineData("Can't load scene: Level name to set", true)]
    [InlineData("The game stopped on an error: boom", true)]
    [InlineData("Interstitial is not ready yet", false)]
    [InlineData("HandleInterstitialFailedToLoad event received with message: No fill", false)]
    [InlineData("Grown-ups' check passed", false)]
    [InlineData("No audio device: playing silently (OpenAL device could not be initialized)", false)]
    public void A_fault_line_is_told_from_an_ordinary_one(string line, bool fault) => Assert.Equal(fault, Monkey.IsFault(line));
}
