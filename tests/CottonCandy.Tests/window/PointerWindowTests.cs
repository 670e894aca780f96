using System.Diagnostics;
using System.Globalization;

namespace CottonCandy.Tests.Window;

/// <summary>
/// The road played through the X server with xdotool, the way a mouse or a tool that warps the
/// pointer reaches the game: clicks on the choices, then one held drag of the stick, first with
/// XTEST motion and then with warps alone, until the cotton is done.
/// </summary>
public class PointerWindowTests
{
    /// <summary>
    /// Each mark says that a screen can be touched now, or that the game answered a press (the cover
    /// closing, the veil over a choice, the machine's happy face); the test acts on the marks.
    /// </summary>
    const string Road = """
        await ButtonPlay 60
        wait 1.5
        mark home
        await LevelTransition/Top 60
        mark play pressed
        await ShapeButton1 60
        wait 2
        mark shapes
        await Vignete 60
        mark shape chosen
        await StickButton3 60
        wait 1.5
        mark sticks
        await Vignete 60
        mark stick chosen
        await FlavorButton1 60
        wait 1.5
        mark flavors
        await Vignete 60
        mark flavor chosen
        # On a fresh store the hint hand shows as soon as the switch works.
        await HintHand 90
        mark machine
        await FaceHappy 60
        mark machine on
        # The stick's own hint plays for 3.2 s, then it waits at its start.
        await CottonStick 60
        wait 3.5
        shot stick
        mark stick
        # The stream shows while the cotton grows.
        await AddCottonImage 60
        wait 3
        shot xtest
        mark warps
        await psAddCottonFinished 120
        mark cotton
        wait 2
        shot done
        """;

    static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(60);
    static readonly TimeSpan DragTimeout = TimeSpan.FromSeconds(150);

    [WindowFact]
    public void Clicks_and_a_drag_made_through_the_X_server_make_the_cotton()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(Road);
        try { Play(game); }
        catch
        {
            game.Keep();
            throw;
        }
    }

    static void Play(GameProcess game)
    {
        game.Start();
        AwaitMark(game, "home");
        var window = XWindow.Find(game);
        Press(game, window, 0, -40, "play pressed");
        AwaitMark(game, "shapes");
        Press(game, window, -250, 250, "shape chosen");
        AwaitMark(game, "sticks");
        Press(game, window, 125, 400, "stick chosen");
        AwaitMark(game, "flavors");
        Press(game, window, -375, 400, "flavor chosen");
        AwaitMark(game, "machine");
        Press(game, window, 375, -560, "machine on");
        AwaitMark(game, "stick");

        // The cotton grows at most 0.225 in the 3 s of XTEST motion after it starts and needs 0.7 in
        // all, so the warps alone finish it; and they find the stick only where XTEST brought it down.
        var deadline = Stopwatch.StartNew();
        // The game reads the pointer once a frame: hold still until it has seen the press on the stick.
        window.Run([.. window.Warp(-80, -250), "mousedown", "1", "sleep", "0.5"]);
        window.Run(XWindow.Steps(0, window.Pixels(470)));
        window.Run(XWindow.Steps(window.Pixels(-220), 0));
        for (var right = true; Dragging(game, "warps", deadline); right = !right)
            window.Run(XWindow.Steps(window.Pixels(right ? 450 : -450), 0));
        Assert.False(game.HasWritten(Mark("cotton")), "the cotton was done before the warps began");

        while (Dragging(game, "cotton", deadline))
        {
            var sweep = new List<string>();
            for (var x = -300; x <= 150; x += 30) sweep.AddRange([.. window.Warp(x, -720), "sleep", "0.02"]);
            for (var x = 150; x >= -300; x -= 30) sweep.AddRange([.. window.Warp(x, -720), "sleep", "0.02"]);
            window.Run(sweep);
        }
        window.Run("mouseup", "1");
        // No window manager: the keyboard goes to the window under the pointer.
        window.Run([.. window.Warp(0, 0), "key", "Escape"]);

        game.Finish(TimeSpan.FromSeconds(60));
        Assert.True(game.ExitCode == 0, game.Report);
        Assert.DoesNotContain("Exception", game.StandardError);
    }

    /// <summary>True while the drag should go on: the mark has not come, and the game runs within its time.</summary>
    static bool Dragging(GameProcess game, string mark, Stopwatch deadline)
    {
        if (game.HasWritten(Mark(mark))) return false;
        if (game.Ended) Assert.Fail("the game ended during the drag, before the mark '" + mark + "'; " + game.Report);
        if (deadline.Elapsed > DragTimeout) Assert.Fail("no mark '" + mark + "' after " + DragTimeout.TotalSeconds + " s of dragging; " + game.Report);
        return true;
    }

    /// <summary>Clicks until the game answers: on a busy machine a click can fall between two frames.</summary>
    static void Press(GameProcess game, XWindow window, double x, double y, string answer)
    {
        var waited = Stopwatch.StartNew();
        do
        {
            window.Click(x, y);
            if (game.WaitForLine(Mark(answer), TimeSpan.FromSeconds(3))) return;
        }
        while (waited.Elapsed < ScreenTimeout && !game.Ended);
        Assert.Fail("no mark '" + answer + "' after clicking for " + waited.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s; " + game.Report);
    }

    static string Mark(string text) => "Script mark: " + text;

    static void AwaitMark(GameProcess game, string text) =>
        Assert.True(game.WaitForLine(Mark(text), ScreenTimeout), "no mark '" + text + "' within " + ScreenTimeout.TotalSeconds + " s; " + game.Report);

    /// <summary>The game's window on its display, driven by xdotool in canvas units.</summary>
    sealed class XWindow
    {
        readonly GameProcess game;
        readonly string id;
        readonly int width, height;

        XWindow(GameProcess game, string id, int width, int height)
        {
            this.game = game;
            this.id = id;
            this.width = width;
            this.height = height;
        }

        public static XWindow Find(GameProcess game)
        {
            var waited = Stopwatch.StartNew();
            while (true)
            {
                var (code, found) = Xdotool(game.Display, "search", "--all", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "Cotton Candy");
                var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                if (code == 0 && id != null)
                {
                    var (_, geometry) = Xdotool(game.Display, "getwindowgeometry", "--shell", id);
                    int Value(string key) => int.Parse(geometry.Split('\n').Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
                    return new XWindow(game, id, Value("WIDTH"), Value("HEIGHT"));
                }
                Assert.True(waited.Elapsed < ScreenTimeout, "no window named Cotton Candy; " + game.Report);
                Thread.Sleep(200);
            }
        }

        /// <summary>Window pixels per canvas unit: the 1080 x 1920 canvas fits the window, letterboxed.</summary>
        double Scale => Math.Min(width / 1080.0, height / 1920.0);

        public int Pixels(double canvasUnits) => (int)Math.Round(canvasUnits * Scale);

        /// <summary>xdotool words that warp the pointer to a canvas point ((0, 0) at the centre, y up).</summary>
        public string[] Warp(double x, double y) =>
            ["mousemove", "--window", id, Pixel(width / 2.0 + x * Scale), Pixel(height / 2.0 - y * Scale)];

        static string Pixel(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);

        /// <summary>XTEST motion by (dx, dy) pixels (y down), 4 at a time, as a steady hand drags.</summary>
        public static List<string> Steps(int dx, int dy)
        {
            var words = new List<string>();
            var count = Math.Max(1, Math.Max(Math.Abs(dx), Math.Abs(dy)) / 4);
            for (var i = 0; i < count; i++)
            {
                var sx = dx * (i + 1) / count - dx * i / count;
                var sy = dy * (i + 1) / count - dy * i / count;
                words.AddRange(["mousemove_relative", "--", Pixel(sx), Pixel(sy), "sleep", "0.01"]);
            }
            return words;
        }

        /// <summary>A press long enough for a game that looks at the mouse once a frame.</summary>
        public void Click(double x, double y) => Run([.. Warp(x, y), "mousedown", "1", "sleep", "0.2", "mouseup", "1"]);

        public void Run(params IEnumerable<string> words)
        {
            var (code, text) = Xdotool(game.Display, [.. words]);
            if (code != 0) Assert.Fail("xdotool failed (" + code + "): " + text + (game.Ended ? "; the game had ended" : "") + "; " + game.Report);
        }

        static (int code, string output) Xdotool(string display, params string[] words)
        {
            var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var w in words) start.ArgumentList.Add(w);
            start.Environment["DISPLAY"] = display;
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output + error.Result);
        }
    }
}
