using System.Diagnostics;
using System.Globalization;

namespace CottonCandy.Tests.Window;

/// <summary>Steps of a road played through the X server: click until the game answers, wait for a mark.</summary>
public static class XRoad
{
    /// <summary>How long a road waits for the game's answer before it fails: only a cap, as every wait ends
    /// at the answer, so it is set for a machine four times over-busy, where the making road alone takes a minute.</summary>
    public static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(150);

    /// <summary>Script lines up to the shape screen, with a mark when home can be pressed, when Play was, and when the shapes can be.</summary>
    public const string ToShapes = """
        await ButtonPlay 60
        wait 1.5
        mark home
        await LevelTransition/Top 60
        mark play pressed
        await ShapeButton1 60
        wait 2
        mark shapes

        """;

    /// <summary>Clicks until the game answers: on a busy machine a click can fall between two frames.</summary>
    public static void Press(GameProcess game, XWindow window, double x, double y, string answer) => PressUntil(game, window, x, y, Mark(answer));

    /// <summary>Clicks until the game writes <paramref name="line"/>.</summary>
    public static void PressUntil(GameProcess game, XWindow window, double x, double y, string line)
    {
        var waited = Stopwatch.StartNew();
        do
        {
            window.Click(x, y);
            if (game.WaitForLine(line, TimeSpan.FromSeconds(3))) return;
        }
        while (waited.Elapsed < ScreenTimeout && !game.Ended);
        Assert.Fail("no line '" + line + "' after clicking for " + waited.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s; " + game.Report);
    }

    public static string Mark(string text) => "Script mark: " + text;

    const string GateShows = "Grown-ups' check shows ";

    /// <summary>
    /// Presses the parents' gear until the grown-ups' check answers with the mark "gate", then taps the
    /// three tiles it asks for, as its log line (a scripted run's only) tells them.
    /// </summary>
    public static void PassParentsGate(GameProcess game, XWindow window)
    {
        Press(game, window, -230, 830, "gate");
        var line = game.StandardError.Split('\n').Last(l => l.Contains(GateShows));
        var parts = line[(line.IndexOf(GateShows, StringComparison.Ordinal) + GateShows.Length)..].Split(" and asks for ");
        var tiles = parts[0].Split(' ').Select(int.Parse).ToList();
        foreach (var digit in parts[1].Trim().Split(' ').Select(int.Parse))
        {
            // The tiles stand three by three, 236 apart, round a middle 145 below the card's.
            var i = tiles.IndexOf(digit);
            window.Click((i % 3 - 1) * 236, (1 - i / 3) * 236 - 145);
            Thread.Sleep(300);
        }
    }

    /// <summary>
    /// Runs a script that marks "home" and then "focus" to its clean end, pressing <paramref name="keys"/>
    /// through the X server at home: no window manager, so the pointer rests over the window and the
    /// window is given the keyboard first. A game that fails here keeps its files.
    /// </summary>
    public static GameProcess PressKeysAtHome(string script, params string[] keys)
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        var game = new GameProcess(script);
        try
        {
            game.Start();
            AwaitMark(game, "home");
            var window = XWindow.Find(game);
            var words = new List<string>([.. window.Warp(0, 650), .. window.Focus()]);
            foreach (var key in keys) words.AddRange(["sleep", "0.3", "key", key]);
            window.Run(words);
            AwaitMark(game, "focus");
            game.Finish(TimeSpan.FromSeconds(30));
            Assert.True(game.ExitCode == 0, game.Report);
            return game;
        }
        catch
        {
            game.Keep();
            game.Dispose();
            throw;
        }
    }

    public static void AwaitMark(GameProcess game, string text) =>
        Assert.True(game.WaitForLine(Mark(text), ScreenTimeout), "no mark '" + text + "' within " + ScreenTimeout.TotalSeconds + " s; " + game.Report);
}

/// <summary>The game's window on its display, driven by xdotool in canvas units.</summary>
public sealed class XWindow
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
                var (_, _, w, h) = Geometry(game.Display, id);
                return new XWindow(game, id, w, h);
            }
            Assert.True(waited.Elapsed < XRoad.ScreenTimeout, "no window named Cotton Candy; " + game.Report);
            Thread.Sleep(200);
        }
    }

    /// <summary>The X window's id, for other X tools.</summary>
    public string Id => id;

    /// <summary>Where the window is now and how large, in screen pixels.</summary>
    public (int x, int y, int width, int height) Geometry() => Geometry(game.Display, id);

    static (int x, int y, int width, int height) Geometry(string display, string id)
    {
        var (_, geometry) = Xdotool(display, "getwindowgeometry", "--shell", id);
        int Value(string key) => int.Parse(geometry.Split('\n').Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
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

    /// <summary>xdotool words that give the window the keyboard, as a click or a window manager would.</summary>
    public string[] Focus() => ["windowfocus", "--sync", id];

    /// <summary>A press long enough for a game that looks at the mouse once a frame.</summary>
    public void Click(double x, double y) => Run([.. Warp(x, y), "mousedown", "1", "sleep", "0.2", "mouseup", "1"]);

    /// <summary>Makes the window this many pixels, as a person dragging its corner does (the game lays itself out again).</summary>
    public void Resize(int pixelsWide, int pixelsHigh) =>
        Run("windowsize", id, pixelsWide.ToString(CultureInfo.InvariantCulture), pixelsHigh.ToString(CultureInfo.InvariantCulture));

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
