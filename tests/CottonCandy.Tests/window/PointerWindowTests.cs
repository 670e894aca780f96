using System.Diagnostics;
using System.Globalization;

namespace CottonCandy.Tests.Window;

/// <summary>
/// The road played through the X server with xdotool, the way a mouse or a tool that warps the
/// pointer reaches the game: clicks on the choices, then one held drag of the stick, first with
/// XTEST motion and then with warps alone, until the cotton is done.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class PointerWindowTests
{
    /// <summary>
    /// Each mark says that a screen can be touched now, or that the game answered a press (the cover
    /// closing, the veil over a choice, the machine's happy face); the test acts on the marks.
    /// </summary>
    const string Road = XRoad.ToShapes + """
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

    static readonly TimeSpan DragTimeout = TimeSpan.FromSeconds(150);

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "1")]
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
        XRoad.AwaitMark(game, "home");
        var window = XWindow.Find(game);
        XRoad.Press(game, window, 0, -40, "play pressed");
        XRoad.AwaitMark(game, "shapes");
        XRoad.Press(game, window, -250, 250, "shape chosen");
        XRoad.AwaitMark(game, "sticks");
        XRoad.Press(game, window, 125, 400, "stick chosen");
        XRoad.AwaitMark(game, "flavors");
        XRoad.Press(game, window, -375, 400, "flavor chosen");
        XRoad.AwaitMark(game, "machine");
        XRoad.Press(game, window, 375, -560, "machine on");
        XRoad.AwaitMark(game, "stick");

        // The cotton grows at most 0.225 in the 3 s of XTEST motion after it starts and needs 0.7 in
        // all, so the warps alone finish it; and they find the stick only where XTEST brought it down.
        var deadline = Stopwatch.StartNew();
        // The game reads the pointer once a frame: hold still until it has seen the press on the stick.
        window.Run([.. window.Warp(-80, -250), "mousedown", "1", "sleep", "0.5"]);
        window.Run(XWindow.Steps(0, window.Pixels(470)));
        window.Run(XWindow.Steps(window.Pixels(-220), 0));
        for (var right = true; Dragging(game, "warps", deadline); right = !right)
            window.Run(XWindow.Steps(window.Pixels(right ? 450 : -450), 0));
        Assert.False(game.HasWritten(XRoad.Mark("cotton")), "the cotton was done before the warps began");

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
        LogCheck.Clean(game.StandardError);
    }

    /// <summary>True while the drag should go on: the mark has not come, and the game runs within its time.</summary>
    static bool Dragging(GameProcess game, string mark, Stopwatch deadline)
    {
        if (game.HasWritten(XRoad.Mark(mark))) return false;
        if (game.Ended) Assert.Fail("the game ended during the drag, before the mark '" + mark + "'; " + game.Report);
        if (deadline.Elapsed > DragTimeout) Assert.Fail("no mark '" + mark + "' after " + DragTimeout.TotalSeconds + " s of dragging; " + game.Report);
        return true;
    }

}
