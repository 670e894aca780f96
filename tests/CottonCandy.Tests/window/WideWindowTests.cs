using CottonCandy.Platform.Desktop;

namespace CottonCandy.Tests.Window;

/// <summary>
/// A window wider than the game's 9:16: the canvas stays the letterboxed size it was, and beside it
/// the scene's backdrop goes on, joined to it at the edges; a pop-up's dimmer darkens it there too.
/// Read from pictures of the whole display (x11-apps' xwd), as a player sees the window.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class WideWindowTests
{
    const string Script = """
        await ButtonPlay 60
        wait 2
        shot home
        mark home
        wait 2
        tap ButtonParents
        await ParentalGate/AnimationHolder/Body/Tiles 60
        wait 1.5
        mark gate
        wait 2
        """;

    /// <summary>How near, in any channel, a pixel beside the seam must be to its mirror inside to count as joined.</summary>
    const int Joined = 24;

    [WindowTheory]
    [InlineData(1280, 640)]
    [InlineData(1280, 1024)]
    public void Beside_the_canvas_the_scene_goes_on_and_the_canvas_keeps_its_size(int width, int height)
    {
        Assert.True(GameProcess.FindOnPath("xwd") != null, "xwd is not installed (apt-get install x11-apps)");
        using var game = new GameProcess(Script);
        game.Start("--window", width + "x" + height);
        XRoad.AwaitMark(game, "home");
        var home = Display(game, "home");
        XRoad.AwaitMark(game, "gate");
        var gate = Display(game, "gate");
        game.Finish(GameProcess.DefaultTimeout);
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            var (wx, wy, ww, wh) = (home.window.x, home.window.y, home.window.width, home.window.height);
            Assert.Equal((width, height), (ww, wh));
            var viewport = ViewportLayout.Fit(ww, wh).Viewport;
            // The game itself is drawn as before: the 9:16 picture, as large as the window's height allows.
            Assert.Equal((viewport.Width, viewport.Height), (game.Shot("home").Width, game.Shot("home").Height));
            Assert.True(viewport.Width < ww / 2, "the window is not wide enough to test its margins");

            var left = wx + viewport.X;
            var right = wx + viewport.Right;
            // At each edge, the first columns outside mirror the last ones inside: the scenery joins, with nothing cut off.
            foreach (var (outside, inside, step) in new[] { (left - 1, left, 1), (right, right - 1, -1) })
            {
                var share = JoinedShare(home.picture, wy + viewport.Y, viewport.Height, d => (outside - step * d, inside + step * d), 3);
                Assert.True(share > 0.9, "only " + share.ToString("P0") + " of the rows join at x = " + inside + "; " + game.Report);
            }
            // Half a canvas out, the margin still shows the mirrored scene, under a light veil only.
            var far = AlikeShare(home.picture, wy + viewport.Y, viewport.Height, d => (left - 1 - d, left + d), viewport.Width / 2, tolerance: 60);
            Assert.True(far > 0.7, "the left margin is not the scene mirrored: " + far.ToString("P0") + " alike");

            // The check's dimmer reaches past the canvas: the margins darken with it.
            double Brightness(PngImage p) => Mean(p, wx, wy, viewport.X, wh);
            Assert.True(Brightness(gate.picture) < Brightness(home.picture) * 0.8,
                "the margin stayed bright under the pop-up's dimmer: " + Brightness(home.picture).ToString("0") + " then " + Brightness(gate.picture).ToString("0"));
        });
    }

    static (PngImage picture, (int x, int y, int width, int height) window) Display(GameProcess game, string name)
    {
        // A moment for the frame after the mark to reach the screen.
        Thread.Sleep(300);
        var window = XWindow.Find(game).Geometry();
        var path = Path.Combine(game.ShotsFolder, "display-" + name + ".xwd");
        var start = new System.Diagnostics.ProcessStartInfo("xwd") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var w in new[] { "-root", "-silent", "-display", game.Display, "-out", path }) start.ArgumentList.Add(w);
        using (var xwd = System.Diagnostics.Process.Start(start)!)
        {
            var said = xwd.StandardError.ReadToEnd();
            Assert.True(xwd.WaitForExit(10_000) && xwd.ExitCode == 0 && File.Exists(path), "no picture of the display: " + said + "; " + game.Report);
        }
        return (PngImage.DecodeXwd(File.ReadAllBytes(path)), window);
    }

    /// <summary>The share of rows in which the pixel pairs given for d = 0 .. depth-1 are alike.</summary>
    static double JoinedShare(PngImage p, int top, int rows, Func<int, (int a, int b)> pair, int depth, int tolerance = Joined)
    {
        var joined = 0;
        for (var y = top; y < top + rows; y++)
        {
            var alike = 0;
            for (var d = 0; d < depth; d++)
            {
                var (a, b) = pair(d);
                if (Near(p.Pixel(a, y), p.Pixel(b, y), tolerance)) alike++;
            }
            if (alike * 10 >= depth * 9) joined++;
        }
        return joined / (double)rows;
    }

    /// <summary>The share of all the pixel pairs that are alike (the controls on the canvas have no mirror beside it).</summary>
    static double AlikeShare(PngImage p, int top, int rows, Func<int, (int a, int b)> pair, int depth, int tolerance)
    {
        var alike = 0;
        for (var y = top; y < top + rows; y++)
            for (var d = 0; d < depth; d++)
            {
                var (a, b) = pair(d);
                if (Near(p.Pixel(a, y), p.Pixel(b, y), tolerance)) alike++;
            }
        return alike / (double)(rows * depth);
    }

    static bool Near(uint a, uint b, int tolerance)
    {
        for (var shift = 8; shift <= 24; shift += 8)
            if (Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF)) > tolerance) return false;
        return true;
    }

    static double Mean(PngImage p, int x0, int y0, int width, int height)
    {
        double sum = 0;
        for (var y = y0; y < y0 + height; y += 2)
            for (var x = x0; x < x0 + width; x += 2)
            {
                var c = p.Pixel(x, y);
                sum += (c >> 24 & 0xFF) + (c >> 16 & 0xFF) + (c >> 8 & 0xFF);
            }
        return sum / ((height / 2) * (width / 2) * 3.0);
    }
}
