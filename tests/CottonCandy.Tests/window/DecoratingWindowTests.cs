namespace CottonCandy.Tests.Window;

/// <summary>The decorating stages in a real window: pictures of both stages, and a child's road played through the X server.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class DecoratingWindowTests
{
    /// <summary>
    /// Puts ten stickers on the cotton, each dragged from the cotton's middle (0, -222), where it
    /// lands, out toward its own place round the edge; the tool follows the newest.
    /// </summary>
    static string TenStickers()
    {
        var script = new System.Text.StringBuilder();
        (int group, int slot)[] picks = [(1, 0), (1, 2), (1, 4), (2, 0), (2, 2), (2, 4), (3, 0), (3, 2), (3, 4), (1, 0)];
        float[] slots = [-315, -165, -15, 135, 285];
        var group = 0;
        for (var k = 0; k < picks.Length; k++)
        {
            if (picks[k].group != group) script.Append($"tap ButtonDecoration{group = picks[k].group}\nwait 1\n");
            var angle = k * MathF.Tau / picks.Length;
            var (x, y) = ((int)(MathF.Cos(angle) * 120), (int)(MathF.Sin(angle) * 120) - 222);
            script.Append($"tap {slots[picks[k].slot]} 560\nwait 0.4\ndrag 0 -222 {x} {y} 1.2\nwait 0.3\n");
        }
        return script.ToString();
    }

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "1")]
    public void Both_stages_show_their_decorations_the_tool_the_bag_the_bow_the_toys_and_the_background()
    {
        var script = WindowRoads.ToDecorating + TenStickers() + """
            wait 0.5
            shot stage1

            """ + WindowRoads.SecondStage + """
            tap ButtonBack
            wait 1
            shot back
            """;
        using var game = WindowChecks.Played(script, 180, "stage1", "stage2", "back");
        Assert.True(game.Shot("stage2").DifferentPixels(game.Shot("stage1")) > 0.2, "the second stage looks like the first");
    }

    const string XRoadScript = """
        mark stage1
        await Canvas/DecorationsMenu/UITopHolder/ScrollView/DecorationsButtonsHolder/ItemButton 120
        mark strip
        await _prefabDecoration 60
        mark first sticker
        await ButtonDecoration4 240
        wait 1
        mark stage2
        await ToysHolder/_prefabDecoration 120
        mark toy
        await ButtonDecoration1 120
        wait 1
        mark back
        shot back
        """;

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "1")]
    public void A_child_decorates_both_stages_with_clicks_and_drags_made_through_the_X_server()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(WindowRoads.ToDecorating + XRoadScript);
        try
        {
            game.Start();
            XRoad.AwaitMark(game, "stage1");
            var window = XWindow.Find(game);
            const double CottonY = -222;
            void Tab(double x) { window.Click(x, -710); Thread.Sleep(1300); }
            void Item(double x) { window.Click(x, 560); Thread.Sleep(500); }

            // Pearls, fruits and flowers on the cotton.
            XRoad.Press(game, window, -300, -710, "strip");
            XRoad.Press(game, window, -315, 560, "first sticker");
            Item(-15);
            Tab(0);
            Item(-315);
            Item(-15);
            Tab(300);
            Item(-315);
            Item(-15);
            // The newest is framed: its bin deletes it.
            window.Click(-85, CottonY + 85);
            Thread.Sleep(600);
            // A press on the cotton's middle picks the sticker on top; its corner handle scales and turns it.
            window.Click(0, CottonY);
            Thread.Sleep(600);
            window.Run([.. window.Warp(85, CottonY - 85), "mousedown", "1", "sleep", "0.4", .. XWindow.Steps(window.Pixels(90), window.Pixels(60)), "sleep", "0.3", "mouseup", "1"]);
            Thread.Sleep(400);
            // Dragged far to the right, a sticker stops at the cotton's edge.
            window.Run([.. window.Warp(0, CottonY), "mousedown", "1", "sleep", "0.4", .. XWindow.Steps(window.Pixels(400), 0), "sleep", "1", "mouseup", "1"]);
            Thread.Sleep(400);

            // Next: a bag, a bow, two toys and a background.
            XRoad.Press(game, window, 410, 800, "stage2");
            Tab(-390);
            Item(-315);
            Tab(-130);
            Item(-15);
            Tab(130);
            XRoad.Press(game, window, -315, 560, "toy");
            Item(285);
            Tab(390);
            Item(285);
            Thread.Sleep(800);
            XRoad.Press(game, window, 200, 800, "back");

            game.Finish(TimeSpan.FromSeconds(60));
            Assert.True(game.ExitCode == 0, game.Report);
            LogCheck.Clean(game.StandardError);
            WindowChecks.AssertArt(game, "back");
        }
        catch
        {
            game.Keep();
            throw;
        }
    }
}
