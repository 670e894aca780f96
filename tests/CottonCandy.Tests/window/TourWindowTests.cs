/*
 * Plays the legs side by side, each in a game of its own, and compares their screenshots with
 * stored references. Play prepares and starts a game, lets the leg's Drive act on it from outside
 * while the script runs, and waits for its end. The test then goes through the legs in their
 * listed order, gathers one result per stop, writes the contact sheet and only afterwards fails,
 * naming all unlike stops together. Script and test keep in step through marks the script writes,
 * which Drive awaits before it touches the window.
 */
using System.Diagnostics;
using CottonCandy.Data;
using Xunit.Abstractions;

namespace CottonCandy.Tests.Window;

/// <summary>
/// The tour: four scripted plays (window/tour/*.txt) through every screen, each stop compared with
/// its reference picture in window/tour/references within <see cref="TourComparison"/>'s tolerance,
/// and one contact sheet of all stops with the differences in red. After a deliberate change of
/// art, <c>CC_TOUR_REFRESH=1 dotnet test --filter FullyQualifiedName~TourWindowTests</c> writes
/// the new references; look at them before committing.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class TourWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Name selects the script file, and Drive runs while that script plays. Extra names the
    /// pictures Drive takes itself; they appear in no script line, so Stops has to add them.
    /// </summary>
    sealed record Leg(string Name, bool Offers, string[] Arguments, Action<GameProcess> Drive, params string[] Extra);

    static readonly Leg[] Legs =
    [
        new("first-start", true, ["--seed", "1"], PassTheCheck),
        new("making", false, ["--seed", "1"], EatItAll),
        new("ads", false, ["--seed", "1", "--ads", "simulate"], _ => { }),
        new("sizes", false, ["--seed", "1", "--window", "360x640"], GoFullscreen, "fullscreen-display"),
    ];

    /// <summary>The tour's folder in the source tree, where the scripts and references live.</summary>
    public static string Folder
    {
        // Climbs from the test's output folder to the one holding the solution, so that a refresh
        // writes into the source tree.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CottonCandy.sln"))) return Path.Combine(dir.FullName, "tests", "CottonCandy.Tests", "window", "tour");
            throw new DirectoryNotFoundException("no CottonCandy.sln above " + AppContext.BaseDirectory);
        }
    }

    static bool Refreshing => Environment.GetEnvironmentVariable("CC_TOUR_REFRESH") == "1";

    public static string ContactSheet => Path.Combine(Path.GetTempPath(), "cotton-candy-tour", "contact-sheet.png");

    /// <summary>A leg's stops: its script's shots, in order, and what the test itself takes.</summary>
    static IEnumerable<string> Stops(Leg leg) =>
        File.ReadLines(Path.Combine(Folder, leg.Name + ".txt")).Select(l => l.Trim()).Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => l[5..].Trim()).Concat(leg.Extra);

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "3")]
    public void Every_stop_of_the_tour_looks_as_its_reference()
    {
        // ToList starts the plays once, all together. Left lazy, the query would start new games
        // each time a loop below went through it.
        var plays = Legs.Select(leg => (leg, play: Task.Run(() => Play(leg)))).ToList();
        var results = new List<(TourDifference, TourPicture?)>();
        var faults = new List<string>();
        try
        {
            foreach (var (leg, play) in plays)
            {
                // Waits for this leg to end. If its play failed, this throws, and no contact sheet
                // is written.
                var game = play.Result;
                foreach (var stop in Stops(leg))
                {
                    var shot = Path.Combine(game.ShotsFolder, stop + ".png");
                    var reference = Path.Combine(Folder, "references", stop + ".png");
                    // A missing screenshot becomes a failing stop instead of ending the test, so
                    // the remaining stops are still compared.
                    if (!File.Exists(shot))
                    {
                        results.Add((new TourDifference(stop, 1, 1, null, "no screenshot"), null));
                        continue;
                    }
                    var picture = TourPicture.Of(PngImage.Load(shot));
                    // Copied before the comparison, so during a refresh each shot is compared with
                    // itself and passes.
                    if (Refreshing) File.Copy(shot, reference, overwrite: true);
                    var difference = File.Exists(reference)
                        ? TourComparison.Compare(stop, TourPicture.Of(PngImage.Load(reference)), picture)
                        : new TourDifference(stop, 1, 1, null, "no reference picture (refresh the references)");
                    results.Add((difference, picture));
                }
            }
            TourComparison.WriteContactSheet(ContactSheet, results);
            foreach (var (difference, _) in results)
            {
                output.WriteLine(difference.Stop + ": " + difference.Describe());
                if (!difference.Passes) faults.Add(difference.Stop + ": " + difference.Describe());
            }
            output.WriteLine("Contact sheet: " + ContactSheet);
            if (faults.Count > 0)
            {
                // Has to come before the games are disposed in the finally block, or the shots
                // named in the message would not be kept.
                foreach (var (_, play) in plays) play.Result.Keep();
                Assert.Fail("tour stops unlike their references (contact sheet " + ContactSheet + ", shots kept):\n" + string.Join("\n", faults));
            }
        }
        finally
        {
            // A play that failed has already disposed its game, and asking for its Result would
            // throw again.
            foreach (var (_, play) in plays)
                if (play.IsCompletedSuccessfully) play.Result.Dispose();
        }
    }

    static GameProcess Play(Leg leg)
    {
        var game = new GameProcess(File.ReadAllText(Path.Combine(Folder, leg.Name + ".txt")), leg.Offers);
        if (leg.Name == "making")
        {
            // The fifth start: the rating prompt shows.
            var store = game.OpenStore();
            // Saved before Start, so the number is already in the store when the game opens it.
            store.SetInt(PreferenceKeys.AppStartedNumber, 5);
            store.Save();
        }
        try
        {
            game.Start(leg.Arguments);
            leg.Drive(game);
            game.Finish(TimeSpan.FromSeconds(300));
            Assert.True(game.ExitCode == 0, leg.Name + ": " + game.Report);
            return game;
        }
        catch
        {
            // The caller never receives this game after a failure, so it is kept and disposed
            // here.
            game.Keep();
            game.Dispose();
            throw;
        }
    }

    static void PassTheCheck(GameProcess game)
    {
        XRoad.AwaitMark(game, "home");
        XRoad.PassParentsGate(game, XWindow.Find(game));
    }

    /// <summary>Bites round the cotton through the X server until the script's end menu mark.</summary>
    static void EatItAll(GameProcess game)
    {
        Assert.True(game.WaitForLine(XRoad.Mark("eating"), TimeSpan.FromSeconds(300)), "never reached the eating scene; " + game.Report);
        var window = XWindow.Find(game);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(240);
        // Ends at the script's mark, at the deadline or when the game ends. At one click every 0.4
        // seconds, 240 seconds allow about 600 bites.
        for (var k = 0; !game.HasWritten(XRoad.Mark("eaten")) && DateTime.UtcNow < deadline && !game.Ended; k++)
        {
            // The radius grows from 20 to 185 in twelve steps and starts again, while the angle
            // advances 1.3 radians a click. Click 0 lands at (20, -222), click 1 at about (9,
            // -188). Twelve steps make no whole number of turns, so the next round bites in other
            // places.
            var r = 20 + 15 * (k % 12);
            window.Click(MathF.Cos(k * 1.3f) * r, MathF.Sin(k * 1.3f) * r - 222);
            Thread.Sleep(400);
        }
    }

    /// <summary>F11 from the smallest window, then a picture of the whole display, margins and all.</summary>
    static void GoFullscreen(GameProcess game)
    {
        XRoad.AwaitMark(game, "small");
        var window = XWindow.Find(game);
        window.Run([.. window.Warp(0, 0), "key", "F11"]);
        XRoad.AwaitMark(game, "fullscreen");
        // The file name must match the leg's Extra entry, and the folder must be the game's shots
        // folder, because the test looks for the stop there.
        var start = new ProcessStartInfo("import") { ArgumentList = { "-window", "root", "png32:" + Path.Combine(game.ShotsFolder, "fullscreen-display.png") }, UseShellExecute = false };
        // The game runs on a display of its own, so import has to be pointed at that one.
        start.Environment["DISPLAY"] = game.Display;
        using var import = Process.Start(start)!;
        // The exit code may be read only once the process has ended, so the wait is checked first.
        Assert.True(import.WaitForExit(30_000) && import.ExitCode == 0, "import could not take the display (apt-get install imagemagick)");
    }
}
