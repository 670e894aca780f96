/*
 * Plays one candy from the home screen to the end menu and back through FocusDriver, which moves
 * the focus, presses and leans on keys or pad. Each step depends on the state the last one left,
 * so waits on scenes, screens and GamePhase stand between them. Choose handles plain buttons; the
 * stick, the sticker and its scale handle need FocusOn, Down, Lean and Up in that order. The log
 * is captured from before the game starts, so the final check covers the whole run.
 */
using CottonCandy.App;
using CottonCandy.Decorating;
using CottonCandy.Eating;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

/// <summary>The whole game played with the keys only, and with the pad only: no pointer is ever used.</summary>
[Collection("Game")]
public class KeyboardRoadTests
{
    /// <summary>
    /// The steps are the same in both runs and name the same NavKeys; only the driver is told
    /// whether to use the pad.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_candy_is_made_decorated_and_eaten_without_a_pointer(bool pad)
    {
        using var log = TestHosts.CaptureLog();
        var host = TestGame.At(SceneNames.HomeScene);
        // Nothing is chosen until the cover over the scene has opened.
        Assert.True(host.RunUntil(() => TestGame.CoverState == "Open", 200));
        var child = new FocusDriver(host, pad);

        child.Choose("ButtonPlay");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay, 400), "Play was not pressed");
        host.Seconds(2.5);
        var gameplay = host.Get("Main Camera").GetComponent<Gameplay>()!;
        child.Choose("ShapeButton1");
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        child.Choose("StickButton1");
        Assert.True(host.RunUntil(() => host.Find("FlavorScreen") != null && host.Find("StickScreen") == null, 600));
        child.Choose("FlavorButton1");
        // The button's object can be fetched before it is usable, so the wait is on its enabled
        // flag.
        Assert.True(host.RunUntil(() => gameplay.ButtonMachineOn.enabled, 1200), "the switch never came on");
        child.Choose("ButtonMachineOn");
        Assert.True(host.RunUntil(() => gameplay.cottonStick.gameObject.activeSelf, 200));
        host.Seconds(1);

        // Hold Enter (A) on the stick and stir it left and right until the cotton is done.
        var stick = gameplay.cottonStick;
        child.FocusOn(stick.transform.Find("Stick")!.gameObject);
        child.Down(NavKey.Enter);
        // Alternate leans make the stirring; bFinished ends it early, and 60 leans are the limit,
        // so a stick that never finishes fails the assertion below instead of hanging.
        for (var i = 0; i < 60 && !stick.bFinished; i++) child.Lean(i % 2 == 0 ? NavKey.Left : NavKey.Right, 20);
        child.Up(NavKey.Enter);
        Assert.True(stick.bFinished, "the cotton was not finished");
        Assert.True(host.RunUntil(() => gameplay.GamePhase == 10, 900));
        host.Seconds(1);

        // A sticker from the strip, then held and moved left with the arrows.
        var menu = gameplay.decorationsMenu!;
        child.Choose("ButtonDecoration1");
        host.Seconds(0.7);
        child.Choose(menu.DecorationsButtonsHolder.GetChild(0).gameObject);
        host.Seconds(0.5);
        // One press must place one sticker; the steps below then work on that same object.
        Assert.Single(menu.decorationsGroup1);
        var sticker = menu.decorationsGroup1[0].gameObject;
        var placed = sticker.transform.position;
        child.FocusOn(sticker);
        child.Down(NavKey.Enter);
        // Gives the hold two frames to take effect before the lean begins.
        host.Frames(2);
        child.Lean(NavKey.Left, 25);
        host.Seconds(0.5);
        child.Up(NavKey.Enter);
        host.Frames();
        Assert.True(sticker.transform.position.X < placed.X - 0.3f, "the sticker did not move: " + placed + " to " + sticker.transform.position);
        // The tool's turn-and-scale handle, held and pushed outwards, makes the sticker bigger.
        var size = sticker.rectTransform!.sizeDelta.X;
        // Focus leaves the sticker for the tool's handle, so this lean resizes and does not move
        // it.
        child.FocusOn(gameplay.decorationTransform!.ButtonScale.gameObject);
        child.Down(NavKey.Enter);
        host.Frames(2);
        child.Lean(NavKey.Right, 12);
        child.Up(NavKey.Enter);
        host.Frames();
        // Growth must pass a tenth: a width of 100 has to end above 110.
        Assert.True(sticker.rectTransform!.sizeDelta.X > size * 1.1f, "the sticker stayed " + size + " big: " + sticker.rectTransform!.sizeDelta.X);

        child.Choose("ButtonNext");
        host.Seconds(0.6);
        Assert.Equal(11, gameplay.GamePhase);
        child.Choose("ButtonDecoration4");
        host.Seconds(0.7);
        child.Choose(menu.DecorationsButtonsHolder.GetChild(0).gameObject);
        host.Seconds(0.6);
        child.Choose("ButtonNext");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 600), "never reached the eating scene");
        host.Seconds(1.5);

        var eat = host.Get("Main Camera").GetComponent<GamepalyEatCotton>()!;
        Assert.True(eat.ImageCottonBag.enabled);
        child.Choose("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        child.FocusOn("CandyFocus");
        // From the top left corner, a bite and a step (70 canvas units, a little less than a bite), row after row.
        child.Lean(NavKey.Up, 40);
        // Fixes the starting corner, since the sweep below counts its steps from there and does
        // not look at the cursor.
        child.Lean(NavKey.Left, 40);
        var bites = 0;
        // At most 3 passes of 10 rows of 9 bites, 270 in all; each loop also stops once the end
        // menu is there.
        for (var pass = 0; pass < 3 && host.Find("EndMenu") == null; pass++)
            for (var row = 0; row < 10 && host.Find("EndMenu") == null; row++)
            {
                for (var col = 0; col < 9 && host.Find("EndMenu") == null; col++)
                {
                    child.Press(NavKey.Enter);
                    bites++;
                    host.Seconds(0.35);
                    // Even rows run right and odd rows left, with no step after the ninth bite, so
                    // the next row starts where this one ended.
                    if (col < 8) child.Lean(row % 2 == 0 ? NavKey.Right : NavKey.Left, 6);
                }
                // The second pass climbs back up from the bottom row, where the first one stopped.
                if (row < 9) child.Lean(pass % 2 == 0 ? NavKey.Down : NavKey.Up, 6);
            }
        Assert.True(host.RunUntil(() => host.Find("EndMenu") != null, 120), "the candy was not eaten after " + bites + " bites " + eat.CountLeft() + "/" + eat.activePixelsCount + " " + child.FocusedName + " " + child.Nav.Cursor + " " + child.Nav.FocusedRect);
        host.Seconds(0.8);
        child.Choose("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 600));
        LogCheck.Clean(log.Lines);
    }
}
