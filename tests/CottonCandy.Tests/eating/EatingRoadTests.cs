/*
 * Plays the road from decorating to the eaten candy through taps and drags on a headless game.
 * ToEating decorates a candy and brings it to the eating scene, and EatAll then bites until the
 * end menu opens. A test must tap ButtonTapToEat and wait for bEnableEat before its first bite,
 * since the candy starts out wrapped. The captured pictures are static and outlive a scene change,
 * which is how the eating scene and its replay get the same candy.
 */
using CottonCandy.App;
using CottonCandy.Decorating;
using CottonCandy.Eating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.Decorating;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Eating;

/// <summary>The candy captured at the end of decorating and eaten bite by bite.</summary>
[Collection("Game")]
public class EatingRoadTests
{
    /// <summary>
    /// Four bytes to a pixel with alpha last, and the screen point used directly as column and row,
    /// so the texture must be as large as the screen.
    /// </summary>
    static int Alpha(Texture t, Vector2 screen) => t.Pixels[((int)screen.Y * t.Width + (int)screen.X) * 4 + 3];

    /// <summary>Decorates with two stickers and a bag and goes Next into the eating scene.</summary>
    internal static (HeadlessHost host, GamepalyEatCotton eat, List<Vector2> stickers) ToEating(bool turnOne = false)
    {
        var (host, menu, tool) = AtStage1();
        OpenGroup(host, 1);
        var first = TapItem(host, menu, 0)!;
        host.Seconds(0.5);
        DragTo(host, first, first.transform.position.X - 0.4f, first.transform.position.Y + 0.2f, 0.5);
        OpenGroup(host, 2);
        TapItem(host, menu, 2);
        host.Seconds(0.5);
        if (turnOne)
        {
            // The handle's place is read only now, after the second sticker was added and has had
            // half a second to settle.
            var handle = ScreenGeometry.WorldToScreen(tool.ButtonScale.position);
            var c = tool.transform.position;
            host.Drag(handle, ScreenGeometry.WorldToScreen(c + new Vector3(0.8f, 0.1f, 0)), 0.5);
        }
        // Taken after the last drag and before Next, while the stickers still stand in the
        // decorating scene; these are the points where the capture must show them.
        var stickers = menu.decorationsGroup1.Select(d => ScreenGeometry.WorldToScreen(d.transform.position)).ToList();
        // The first Next leads on to the stage where the bag is picked from group 4; the second
        // one leaves for the eating scene.
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        OpenGroup(host, 4);
        TapItem(host, menu, 0);
        host.Seconds(0.6);
        host.Tap("ButtonNext");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 600), "never reached the eating scene");
        host.Seconds(1.5);
        return (host, host.Get("Main Camera").GetComponent<GamepalyEatCotton>()!, stickers);
    }

    /// <summary>Bites all over the cotton, a tap every 0.4 s, until the end menu opens; returns the cotton's centre on screen and the bites.</summary>
    static (Vector2 centre, int bites) EatAll(HeadlessHost host)
    {
        // The cotton's centre is given in canvas units; dividing by 192 turns it into the world
        // units that WorldToScreen takes.
        var centre = ScreenGeometry.WorldToScreen(new Vector3(0, CottonCandy.Scenes.DecorationsBuilder.CottonCentre.Y / 192f, 0));
        var bites = 0;
        // The menu is looked for before each tap, so biting stops as soon as it opens; 40 rings of
        // 12 taps cap the loop at 480 bites.
        for (var ring = 0; ring < 40 && host.Find("EndMenu") == null; ring++)
            for (var k = 0; k < 12 && host.Find("EndMenu") == null; k++, bites++)
            {
                // Adding the ring's number turns each ring by one radian, so that its twelve taps
                // fall between those of other rings.
                var angle = k * MathF.Tau / 12 + ring;
                // The radius grows from 0 to 108 pixels in steps of 12 and starts over at ring 10;
                // the whole first ring lands on the centre.
                var r = 12f * (ring % 10);
                host.Tap(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
                // Taps are ignored until a bite's end test has run, at least 0.3 s later, so a
                // shorter pause would count bites that were never taken.
                host.Seconds(0.4);
            }
        return (centre, bites);
    }

    [Fact]
    public void Back_closes_the_end_menu_and_a_tap_on_the_eaten_candy_brings_it_back_with_the_way_home()
    {
        var (host, eat, _) = ToEating();
        host.Tap("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        var (centre, _) = EatAll(host);
        Assert.Equal("EndMenu", MenuManager.activeMenu);
        host.PressBack();
        host.Seconds(1.5);
        Assert.Equal("", MenuManager.activeMenu);
        host.Tap(centre);
        host.Seconds(1);
        Assert.Equal("EndMenu", MenuManager.activeMenu);
        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 600));
    }

    [Fact]
    public void A_candy_made_without_a_bag_or_a_bow_is_eaten_without_them()
    {
        // Goes its own way instead of through ToEating, because that always picks a bag; here both
        // Nexts follow with group 4 left closed.
        var (host, menu, _) = AtStage1();
        OpenGroup(host, 1);
        TapItem(host, menu, 0);
        host.Seconds(0.5);
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        host.Tap("ButtonNext");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 600), "never reached the eating scene");
        host.Seconds(1.5);
        var eat = host.Get("Main Camera").GetComponent<GamepalyEatCotton>()!;
        Assert.False(eat.ImageCottonBag.enabled, "an unchosen bag was shown");
        Assert.False(eat.ImageBow.enabled, "an unchosen bow was shown");
    }

    [Fact]
    public void The_whole_road_from_home_to_a_candy_eaten_and_home_again()
    {
        // Capturing starts before the game does, so that the check at the end covers the whole
        // road.
        using var log = TestHosts.CaptureLog();
        var (host, eat, _) = ToEating();
        var capture = CaptureCottonStickImg.cottonStickFinished!;
        // The scene must show the captured texture itself, not a copy of it.
        Assert.Same(capture, eat.cottonImage.texture);
        Assert.NotNull(eat.cottonImage.MaterialTextures[RawImage.MaskProperty]);
        Assert.True(eat.ImageCottonBag.enabled);
        Assert.False(eat.bEnableEat);
        host.Tap("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        Assert.Null(host.Find("Wrapper"));

        var (centre, bites) = EatAll(host);
        Assert.NotNull(host.Find("EndMenu"));
        Assert.Equal("EndMenu", MenuManager.activeMenu);
        // Once eaten, taps take no more bites.
        var mask = (Texture)eat.cottonImage.MaterialTextures[RawImage.MaskProperty];
        // The copy is needed because Pixels is the live array, which would always equal itself.
        var before = (byte[])mask.Pixels.Clone();
        host.Tap(centre);
        host.Seconds(0.5);
        Assert.Equal(before, mask.Pixels);
        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 600));
        LogCheck.Clean(log.Lines, "drives nothing", "has no receiver");
        // A count of 480 would mean that the loop ran out of taps, so 479 is the most that still
        // shows the menu ended it.
        Assert.InRange(bites, 3, 479);
    }

    [Fact]
    public void Quick_taps_on_tap_to_eat_unwrap_once_and_a_bite_still_waits_for_its_end_test()
    {
        var (host, eat, _) = ToEating();
        // A child drums on the button while it is still there (it hides 0.4 s after the first tap).
        for (var i = 0; i < 10 && eat.ButtonTapToEat.activeInHierarchy; i++) host.Tap("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        var centre = ScreenGeometry.WorldToScreen(new Vector3(0, CottonCandy.Scenes.DecorationsBuilder.CottonCentre.Y / 192f, 0));
        // Bites until the later taps' unwraps would have ended: each bite waits for its end test.
        for (var bite = 0; bite < 6; bite++)
        {
            var bitten = host.Engine.Clock.Time;
            host.Tap(centre + new Vector2(bite * 20, 0));
            // The tap itself must switch eating off. Otherwise this wait would end at once and the
            // time measured below would fall short of 0.3 s.
            Assert.True(host.RunUntil(() => eat.bEnableEat, 60));
            Assert.True(host.Engine.Clock.Time - bitten >= 0.3, "eating came back " + (host.Engine.Clock.Time - bitten) + " s after a bite");
        }
    }

    [Fact]
    public void The_capture_holds_the_cotton_and_its_stickers_where_they_were_and_replay_shows_it_whole()
    {
        var (host, eat, stickers) = ToEating(turnOne: true);
        var capture = CaptureCottonStickImg.cottonStickFinished!;
        Assert.Equal((CottonCandy.Platform.Core.Screen.width, CottonCandy.Platform.Core.Screen.height), (capture.Width, capture.Height));
        foreach (var s in stickers) Assert.True(Alpha(capture, s) > 200, "no sticker at " + s);
        Assert.Equal(0, Alpha(capture, new Vector2(20, 20)));
        // The stickers' own capture must be clear in mid-screen, where the cotton would show if it
        // had been drawn into it.
        Assert.Equal(0, Alpha(CaptureCottonStickImg.cottonStickToys!, new Vector2(CottonCandy.Platform.Core.Screen.width / 2f, CottonCandy.Platform.Core.Screen.height / 2f)));
        host.Tap("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        host.Tap(stickers[0]);
        host.Seconds(0.5);
        var mask = (Texture)eat.cottonImage.MaterialTextures[RawImage.MaskProperty];
        // Both axes scale by 400 over the screen's width, as the mask keeps the screen's shape: on
        // a screen 540 wide, x = 270 falls on column 200. The last + 3 picks the alpha.
        var texel = ((int)(stickers[0].Y * 400 / CottonCandy.Platform.Core.Screen.width) * 400 + (int)(stickers[0].X * 400 / CottonCandy.Platform.Core.Screen.width)) * 4 + 3;
        Assert.Equal(0, mask.Pixels[texel]);
        // Replay: the same candy, whole again.
        host.Get("Canvas").GetComponent<MenuManager>()!.ShowPopUpMenu(eat.EndMenu);
        host.Seconds(0.5);
        host.Tap("ButtonReplay");
        // Replay loads a scene of the same name, so only a different component on the camera shows
        // that the new one has arrived.
        Assert.True(host.RunUntil(() => host.Get("Main Camera").GetComponent<GamepalyEatCotton>() != eat && host.SceneName == SceneNames.Gameplay2, 600));
        host.Seconds(1.5);
        var again = host.Get("Main Camera").GetComponent<GamepalyEatCotton>()!;
        Assert.Same(capture, again.cottonImage.texture);
        // The very texel bitten above is whole again: the capture is reused but the mask starts
        // afresh.
        Assert.Equal(255, ((Texture)again.cottonImage.MaterialTextures[RawImage.MaskProperty]).Pixels[texel]);
    }

    [Fact]
    public void Without_a_capture_the_scene_offers_the_way_home_and_does_not_fail()
    {
        using var log = TestHosts.CaptureLog();
        // Starts straight in the eating scene, so no decorating has left a candy to eat.
        var host = TestGame.New().Start(SceneNames.Gameplay2);
        host.Seconds(1.5);
        Assert.NotNull(host.Find("EndMenu"));
        Assert.Contains("No candy was handed over to eat", log.Lines);
        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 600));
        LogCheck.Clean(log.Lines);
    }
}
