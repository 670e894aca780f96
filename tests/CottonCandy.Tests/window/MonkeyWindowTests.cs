using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CottonCandy.Tests.App;
using Xunit.Abstractions;

namespace CottonCandy.Tests.Window;

/// <summary>
/// A child at the real window for two minutes, through the X server: clicks, held drags, Escape and
/// window resizes, mostly on the places where the game's controls sit. The game's log must tell of no
/// fault, and at the end Home, close and back presses (and eating up, the eating scene's only way out)
/// bring it home.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public partial class MonkeyWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan PlayTime = TimeSpan.FromMinutes(2);

    const string Script = """
        await ButtonPlay 60
        wait 1.5
        mark home
        wait 400
        """;

    /// <summary>Canvas points where controls sit on one screen or another: play, choices, machine, navigation, pop-ups, the candy.</summary>
    static readonly (double x, double y)[] spots =
    [
        (0, -40), (-250, 250), (250, 250), (-250, -250), (250, -250),
        (-375, 400), (-125, 400), (125, 400), (375, 400), (-375, 0), (125, 0), (375, -400),
        (375, -560), (-410, 800), (-200, 800), (200, 800), (410, 800),
        (-400, -800), (-200, -800), (0, -800), (200, -800), (400, -800),
        (0, -222), (0, -730), (-160, -60), (160, -60), (330, 470), (0, -230),
    ];

    static readonly (double x, double y) play = (0, -40);

    /// <summary>The quit button of the home screen, which a monkey must not find every time.</summary>
    static readonly (double x, double y) exit = (300, -460);

    [GeneratedRegex(@"^Scene (\w+) first drawn")]
    private static partial Regex SceneLine();

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "4")]
    public void Two_minutes_of_random_play_through_the_X_server_tell_of_no_fault_and_end_at_home()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(Script);
        game.Start("--window", "450x800");
        game.Check(() =>
        {
            XRoad.AwaitMark(game, "home");
            var random = new Random(11);
            var window = XWindow.Find(game);
            var actions = 0;
            var played = Stopwatch.StartNew();
            while (played.Elapsed < PlayTime && !game.Ended)
            {
                window = Act(game, window, random);
                actions++;
            }
            Assert.False(game.Ended, "the game ended during the run; " + game.Report);
            var home = BringHome(game, window);
            output.WriteLine(actions + " actions in " + played.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s; scenes drawn: "
                + string.Join(", ", Scenes(game).GroupBy(s => s).Select(g => g.Key + " " + g.Count())));
            var faults = File.ReadAllLines(game.LogFile).Where(Monkey.IsFault).Take(5).ToList();
            Assert.True(faults.Count == 0, "fault lines:\n" + string.Join("\n", faults));
            Assert.True(home, "Home and back presses did not bring the game home; it shows " + Scenes(game).LastOrDefault() + "; " + game.Report);
        });
    }

    static List<string> Scenes(GameProcess game) =>
        [.. game.StandardError.Split('\n').Select(l => SceneLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value)];

    static bool AtHome(GameProcess game) => Scenes(game).LastOrDefault() == "HomeScene";

    static (double x, double y) Spot(Random random, bool home)
    {
        while (true)
        {
            var (x, y) = random.Next(4) == 0 ? (random.Next(-500, 500), (double)random.Next(-900, 900)) : spots[random.Next(spots.Length)];
            x += random.Next(-30, 30);
            y += random.Next(-30, 30);
            if (!home || Math.Abs(x - exit.x) > 160 || Math.Abs(y - exit.y) > 160) return (x, y);
        }
    }

    static XWindow Act(GameProcess game, XWindow window, Random random)
    {
        var home = AtHome(game);
        // At home a child mostly wants to play, and every other screen lies behind Play.
        var (x, y) = home && random.Next(3) == 0 ? play : Spot(random, home);
        switch (random.Next(100))
        {
            case < 4 when !home:
                window.Run("key", "Escape");
                break;
            case < 6:
                window.Resize(random.Next(200, 1280), random.Next(300, 1024));
                Thread.Sleep(300);
                return XWindow.Find(game);
            case < 30:
                // A held drag, as a finger stirs or carries something.
                var steps = new List<string>();
                for (var i = 0; i < random.Next(1, 6); i++) steps.AddRange(XWindow.Steps(random.Next(-120, 120), random.Next(-120, 120)));
                window.Run([.. window.Warp(x, y), "mousedown", "1", "sleep", "0.1", .. steps, "mouseup", "1"]);
                break;
            case < 38:
                window.Run([.. window.Warp(x, y), "mousedown", "1", "sleep", (0.5 + random.NextDouble()).ToString("0.0", CultureInfo.InvariantCulture), "mouseup", "1"]);
                break;
            default:
                window.Click(x, y);
                break;
        }
        Thread.Sleep(random.Next(50, 600));
        return window;
    }

    /// <summary>Presses Home where it sits on each screen, closes pop-ups by their close buttons and by Escape, eats up the candy; true once the home screen is drawn.</summary>
    static bool BringHome(GameProcess game, XWindow window)
    {
        window.Resize(450, 800);
        Thread.Sleep(500);
        window = XWindow.Find(game);
        var waited = Stopwatch.StartNew();
        var bite = 0;
        while (waited.Elapsed < TimeSpan.FromSeconds(90) && !game.Ended)
        {
            if (AtHome(game)) return true;
            switch (Scenes(game).LastOrDefault())
            {
                case "Gameplay":
                    window.Click(330, 470);   // the video offer's close
                    window.Click(-410, 800);  // Home
                    break;
                case "Gameplay2":
                    window.Click(0, -730);    // tap to eat
                    window.Click(160, -60);   // the end menu's Home
                    // Bites over the candy, row by row.
                    window.Click(-150 + bite % 7 * 50, -450 + bite / 7 % 11 * 50);
                    bite++;
                    break;
                default:
                    window.Run("key", "Escape");
                    break;
            }
            Thread.Sleep(350);
        }
        return AtHome(game);
    }
}
