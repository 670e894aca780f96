/*
 * Drives the real game from outside with xdotool, xprop and import, and judges it by its log
 * lines, its window geometry and pictures of the screen. Each game's script walks to home and then
 * only waits, so the test must act after the "home" mark and end the run with Escape before that
 * waiting runs out. The second test chains several runs through one data folder, so their order
 * matters: what one run leaves is what the next is checked against. The static helpers wait for
 * log lines or geometry and run X tools on the game's own display.
 */
using System.Diagnostics;
using System.Globalization;

namespace CottonCandy.Tests.Window;

/// <summary>
/// The desktop's conventions, through the X server: F11 and Alt+Enter switch borderless
/// fullscreen, the window wears our icon, a minimized window pauses the game, and the window's
/// size, place and fullscreen state come back in the next run.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class WindowConventionsWindowTests
{
    /// <summary>
    /// The blank last line makes the string end in a newline, so steps appended to it start on a
    /// line of their own.
    /// </summary>
    const string ToHome = """
        await ButtonPlay 60
        wait 1.5
        mark home

        """;

    [WindowFact]
    public void F11_and_Alt_Enter_switch_fullscreen_letterboxed_and_a_minimized_window_pauses()
    {
        // Checked before the game starts, so a missing tool gives the install hint instead of an
        // exception from starting the process.
        Assert.True(GameProcess.FindOnPath("xprop") != null && GameProcess.FindOnPath("import") != null, "xprop and import are needed (apt-get install x11-utils imagemagick)");
        // F11 has to take effect within the 6 seconds after home, or "full" is shot while still
        // windowed. The mark follows the shot, so awaiting it means the picture has been taken.
        using var game = new GameProcess(ToHome + "wait 6\nshot full\nmark shot\nwait 60\n");
        game.Start();
        game.Check(() =>
        {
            XRoad.AwaitMark(game, "home");
            var window = XWindow.Find(game);
            var before = window.Geometry();
            Assert.Contains("Icon (64 x 64)", Run(game, "xprop", "-id", window.Id, "_NET_WM_ICON"));
            Assert.True(game.HasWritten("Window icon set (64x64)"), game.Report);

            // No window manager: the keyboard goes to the window under the pointer.
            window.Run([.. window.Warp(0, 0), "key", "F11"]);
            var screen = ScreenSize(game);
            AwaitLine(game, $"Fullscreen on ({screen.width}x{screen.height} at 0,0)");
            Assert.Equal((0, 0, screen.width, screen.height), window.Geometry());
            XRoad.AwaitMark(game, "shot");
            var root = Path.Combine(game.ShotsFolder, "root.png");
            // The png32: prefix makes ImageMagick write 8-bit RGBA, whatever the number of colours
            // on the screen.
            Run(game, "import", "-window", "root", "png32:" + root);
            LooksLetterboxed(PngImage.Load(root), game.Shot("full"), game);

            window.Run([.. window.Warp(0, 0), "key", "alt+Return"]);
            AwaitLine(game, $"Fullscreen off ({before.width}x{before.height} at {before.x},{before.y})");
            Assert.Equal(before, window.Geometry());

            // What a window manager sets on a minimized window; SDL reads it as minimized.
            window.Run(window.Warp(0, 0));
            Run(game, "xprop", "-id", window.Id, "-f", "_NET_WM_STATE", "32a", "-set", "_NET_WM_STATE", "_NET_WM_STATE_HIDDEN");
            AwaitLine(game, "Game paused: the window is minimized");
            Run(game, "xprop", "-id", window.Id, "-remove", "_NET_WM_STATE");
            AwaitLine(game, "Game resumed");

            // The key is held for 0.2 s, so that a game looking at its input once a frame sees it
            // down.
            window.Run([.. window.Warp(0, 0), "keydown", "Escape", "sleep", "0.2", "keyup", "Escape"]);
            game.Finish(TimeSpan.FromSeconds(30));
            Assert.True(game.ExitCode == 0, game.Report);
        });
    }

    /// <summary>The game's own picture fills the screen's height in the middle; the bars on both sides show the pale pattern.</summary>
    static void LooksLetterboxed(PngImage root, PngImage picture, GameProcess game)
    {
        Assert.Equal(root.Height, picture.Height);
        // The integer division rounds down, hence one pixel of play: a screen 1080 high gives 607
        // and accepts 606 to 608.
        Assert.InRange(picture.Width, root.Height * 9 / 16 - 1, root.Height * 9 / 16 + 1);
        var left = (root.Width - picture.Width) / 2;
        int same = 0, samples = 0, pale = 0, barSamples = 0;
        for (var y = 0; y < root.Height; y += 8)
        {
            for (var x = 0; x < picture.Width; x += 8, samples++)
                if (Near(root.Pixel(left + x, y), picture.Pixel(x, y))) same++;
            // Two points near the ends of each bar and the middle of the left one. On 1920 x 1080
            // with a picture 608 wide, left is 656 and the columns are 4, 328, 652, 1268 and 1916.
            // The screen must be clearly wider than the picture for these to fall in the bars.
            foreach (var x in new[] { 4, left / 2, left - 4, left + picture.Width + 4, root.Width - 4 })
            {
                barSamples++;
                var p = root.Pixel(x, y);
                // Pale means that the darkest of the three colour channels, held in the upper
                // three bytes, is still at least 170.
                if (Math.Min(p >> 24, Math.Min((p >> 16) & 0xFF, (p >> 8) & 0xFF)) >= 170) pale++;
            }
        }
        Assert.True(same > samples * 0.8, $"only {same} of {samples} screen pixels match the game's picture; " + game.Report);
        Assert.True(pale > barSamples * 0.9, $"only {pale} of {barSamples} bar pixels are pale; " + game.Report);
    }

    static bool Near(uint a, uint b)
    {
        // Compares the three colour channels and skips the lowest byte. The casts to int let a
        // difference go negative before Abs: 128 against 152 differs by 24 and passes, 153 does
        // not.
        for (var shift = 8; shift <= 24; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 24) return false;
        return true;
    }

    [WindowFact]
    public void The_window_comes_back_where_and_as_it_was_and_never_smaller_than_its_minimum()
    {
        using var first = new GameProcess(ToHome + "wait 60\n");
        first.Start();
        first.Check(() =>
        {
            XRoad.AwaitMark(first, "home");
            var window = XWindow.Find(first);
            window.Run("windowsize", window.Id, "100", "100");
            var least = (CottonCandy.Platform.Desktop.WindowSettings.MinimumWidth, CottonCandy.Platform.Desktop.WindowSettings.MinimumHeight);
            // Asking for 100 x 100 must end at the minimum, so this waits for the corrected size,
            // not the requested one.
            AwaitGeometry(window, g => (g.width, g.height) == least, "the minimum size " + least.Item1 + "x" + least.Item2);
            window.Run("windowmove", window.Id, "300", "40", "windowsize", window.Id, "400", "720");
            AwaitGeometry(window, g => g == (300, 40, 400, 720), "300,40 400x720");
            EndWithEscape(first, window);
        });

        // Stays undisposed to the end of the method, as the loop below still asks its display for
        // the screen size after its game has ended.
        using var second = new GameProcess("await ButtonPlay 60\nwait 1.5\nshot second\nmark home\nwait 60\n");
        second.Start("--data", first.DataFolder);
        second.Check(() =>
        {
            XRoad.AwaitMark(second, "home");
            var window = XWindow.Find(second);
            Assert.Equal((300, 40, 400, 720), window.Geometry());
            // Width is the limit here: 720 high would allow 405 across, but the window has 400,
            // and 400 * 16 / 9 gives 711.
            Assert.Equal((400, 711), (second.Shot("second").Width, second.Shot("second").Height));
            window.Run([.. window.Warp(0, 0), "key", "F11"]);
            AwaitLine(second, "Fullscreen on (" + ScreenSize(second).width + "x" + ScreenSize(second).height + " at 0,0)");
            EndWithEscape(second, window);
        });

        // Fullscreen is remembered too, and --windowed sets it aside for one run.
        foreach (var (extra, expected) in new[] { ("--windowed", (300, 40, 400, 720)), ("", (0, 0, ScreenSize(second).width, ScreenSize(second).height)) })
        {
            using var next = new GameProcess(ToHome + "wait 60\n");
            // The --windowed run comes first, so the plain run after it also proves that the
            // remembered fullscreen state was not overwritten. An empty extra is left out, not
            // passed as an empty argument.
            next.Start(extra == "" ? ["--data", first.DataFolder] : ["--data", first.DataFolder, extra]);
            next.Check(() =>
            {
                XRoad.AwaitMark(next, "home");
                var window = XWindow.Find(next);
                Assert.Equal(expected, window.Geometry());
                EndWithEscape(next, window);
            });
        }
    }

    static void EndWithEscape(GameProcess game, XWindow window)
    {
        window.Run([.. window.Warp(0, 0), "keydown", "Escape", "sleep", "0.2", "keyup", "Escape"]);
        game.Finish(TimeSpan.FromSeconds(30));
        Assert.True(game.ExitCode == 0, game.Report);
    }

    static void AwaitLine(GameProcess game, string line) =>
        Assert.True(game.WaitForLine(line, TimeSpan.FromSeconds(20)), "no line '" + line + "'; " + game.Report);

    /// <summary>
    /// Polls every 100 ms for up to 10 s, since a resize or move shows in the geometry only some
    /// time after it is asked for.
    /// </summary>
    static void AwaitGeometry(XWindow window, Func<(int x, int y, int width, int height), bool> wanted, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!wanted(window.Geometry()))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "the window never became " + what + ": it is " + window.Geometry());
            Thread.Sleep(100);
        }
    }

    static (int width, int height) ScreenSize(GameProcess game)
    {
        // xdotool prints width and height on one line, such as "1920 1080".
        var words = Run(game, "xdotool", "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(words[0], CultureInfo.InvariantCulture), int.Parse(words[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Runs an X tool on the game's display and returns what it printed; fails the test when it fails.</summary>
    static string Run(GameProcess game, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = game.Display;
        using var process = Process.Start(start)!;
        // Read in the background while output is read to its end: a tool that filled the unread
        // error pipe would otherwise block, and the test with it.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, program + " failed: " + error.Result);
        return output;
    }
}
