namespace CottonCandy.Tests.Window;

/// <summary>The eating scene in a real window: the candy as it was made, unwrapped, bitten, eaten, replayed, and home.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class EatingWindowTests
{
    /// <summary>Two stickers, a bag, a bow, two toys and a background, then the picture of the second stage.</summary>
    static readonly string Decorate = """
        tap ButtonDecoration1
        wait 1
        tap -315 560
        wait 0.4
        drag 0 -222 -100 -150 1.2
        tap ButtonDecoration3
        wait 1
        tap -15 560
        wait 0.4
        drag 0 -222 90 -300 1.2

        """ + WindowRoads.SecondStage;

    /// <summary>Ten taps spiralling out from the cotton's middle (0, -222), a bite each.</summary>
    static string Bites(int count) => string.Concat(Enumerable.Range(0, count).Select(k =>
        $"tap {(int)(MathF.Cos(k * 0.9f) * (30 + 10 * k))} {(int)(MathF.Sin(k * 0.9f) * (30 + 10 * k)) - 222}\nwait 0.45\n"));

    /// <summary>The candy's own place on the screen, clear of the menus of the decorating stages (pixels of 540 x 960).</summary>
    const int CandyLeft = 145, CandyTop = 430, CandyWidth = 250, CandyHeight = 330;

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "1")]
    public void The_candy_comes_to_the_eating_scene_as_it_was_made_and_each_tap_bites_it()
    {
        var script = WindowRoads.ToDecorating + Decorate + """
            tap ButtonNext
            await ButtonTapToEat 30
            wait 2
            shot wrapped
            tap ButtonTapToEat
            wait 1.8
            shot unwrapped

            """ + Bites(10) + "shot ten-bites\n";
        using var game = WindowChecks.Played(script, 200, "stage2", "wrapped", "unwrapped", "ten-bites");
        var made = game.Shot("stage2");
        var shown = game.Shot("unwrapped");
        Assert.True(shown.DifferentPixels(made, CandyLeft, CandyTop, CandyWidth, CandyHeight) < 0.06, "the candy in the eating scene is not the one that was made");
        Assert.True(game.Shot("wrapped").DifferentPixels(shown, CandyLeft, CandyTop, CandyWidth, CandyHeight) > 0.3, "the wrapper does not cover the candy");
        Assert.True(game.Shot("ten-bites").DifferentPixels(shown, CandyLeft, CandyTop, CandyWidth, CandyHeight) > 0.1, "ten bites left the candy whole");
    }

    const string XScript = """
        tap ButtonNext
        await ButtonTapToEat 30
        wait 1.5
        mark eating
        await Wrapper/WrapperLeft 5
        shot wrapped
        await EndMenu 240
        mark eaten
        wait 0.6
        shot eaten
        mark replayable
        await ButtonTapToEat 60
        wait 1.5
        mark again
        shot again
        await EndMenu 240
        mark menu
        wait 0.6
        mark homeable
        await ButtonPlay 60
        mark home
        """;

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "2")]
    public void A_child_unwraps_eats_replays_and_goes_home_with_clicks_made_through_the_X_server()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(WindowRoads.ToDecorating + Decorate + XScript);
        try
        {
            game.Start();
            // Making and decorating the candy takes the script a good minute.
            Assert.True(game.WaitForLine(XRoad.Mark("eating"), TimeSpan.FromSeconds(240)), "never reached the eating scene; " + game.Report);
            var window = XWindow.Find(game);
            // Tap to eat, then bite round the cotton until the game writes the mark of its end menu.
            void EatUntil(string mark, TimeSpan limit)
            {
                window.Click(0, -730);
                Thread.Sleep(2000);
                var deadline = DateTime.UtcNow + limit;
                for (var k = 0; !game.HasWritten(XRoad.Mark(mark)) && DateTime.UtcNow < deadline && !game.Ended; k++)
                {
                    var r = 20 + 15 * (k % 12);
                    window.Click(MathF.Cos(k * 1.3f) * r, MathF.Sin(k * 1.3f) * r - 222);
                    Thread.Sleep(450);
                }
            }
            EatUntil("eaten", TimeSpan.FromSeconds(150));
            Assert.True(game.WaitForLine(XRoad.Mark("eaten"), TimeSpan.FromSeconds(10)), "the candy was never eaten up; " + game.Report);
            // Replay: the same candy, wrapped and whole again. The bites stop as the menu comes, so none lands on its buttons.
            XRoad.AwaitMark(game, "replayable");
            XRoad.Press(game, window, -160, -60, "again");
            // The end menu is opened again by eating it all, then Home from it; a busy machine may take a minute or two, as the first did.
            EatUntil("menu", TimeSpan.FromSeconds(230));
            Assert.True(game.WaitForLine(XRoad.Mark("menu"), TimeSpan.FromSeconds(10)), "the second candy was never eaten up; " + game.Report);
            XRoad.AwaitMark(game, "homeable");
            XRoad.Press(game, window, 160, -60, "home");
            game.Finish(TimeSpan.FromSeconds(60));
            Assert.True(game.ExitCode == 0, game.Report);
            LogCheck.Clean(game.StandardError);
            Assert.True(game.Shot("again").DifferentPixels(game.Shot("wrapped")) < 0.05, "Replay does not show the same candy whole again");
            Assert.True(game.Shot("eaten").DifferentPixels(game.Shot("wrapped"), CandyLeft, CandyTop, CandyWidth, CandyHeight) > 0.2, "the candy was not eaten");
        }
        catch
        {
            game.Keep();
            throw;
        }
    }
}
