/*
 * Checks both ends of the eating scene: the rule that finishes the eating, and the captures that
 * hand the candy over. The end tests skip decorating by placing an opaque texture in the static
 * capture, then set the mask by hand to stand just at the limit. The capture tests come from the
 * decorating scene or build a small scene of their own, and read single pixels to tell what was
 * drawn. A capture is taken in one step and painted in another, so pixels may be read only once
 * the painting is done.
 */
using CottonCandy.App;
using CottonCandy.Decorating;
using CottonCandy.Eating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Eating;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the capture,
/// the active menu and the back button's stack are static.
/// </summary>
[Collection("Game")]
public class EndTests
{
    /// <summary>The eating scene with a candy handed over as a wholly opaque capture.</summary>
    static (HeadlessHost host, GamepalyEatCotton eat) OpaqueCandy()
    {
        var capture = new Texture(540, 960);
        for (var n = 3; n < capture.Pixels.Length; n += 4) capture.Pixels[n] = 255;
        var host = TestGame.New();
        // Handed over before Start, so that the scene already finds its candy when it opens.
        CaptureCottonStickImg.cottonStickFinished = capture;
        host.Start(SceneNames.Gameplay2);
        host.Seconds(1.5);
        return (host, host.Get("Main Camera").GetComponent<GamepalyEatCotton>()!);
    }

    /// <summary>
    /// The limit is a share of the starting count: 200 of 100,000 is 0.2 percent. Exactly 200 left
    /// must go on, 199 must end it.
    /// </summary>
    [Theory]
    [InlineData(199, true)]
    [InlineData(200, false)]
    public void With_100000_texels_at_the_start_fewer_than_200_left_ends_the_eating_and_only_once(int left, bool ends)
    {
        // A candy handed over as a wholly opaque capture.
        var (host, eat) = OpaqueCandy();
        Assert.Equal(400 * 711, eat.activePixelsCount);
        host.Tap("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        // Replaces the real count of 284,400 by a round one, which puts the limit at 200.
        eat.activePixelsCount = 100_000;
        var mask = eat.texCopy!;
        // An alpha of 51 is the least that counts as left, as the count below takes those above
        // 50. These texels lie in row 0, far from the coming tap, whose block spans about 64 rows
        // either side of row 518, so the bite can't change their number.
        for (var n = 0; n < mask.Width * mask.Height; n++) mask.Pixels[n * 4 + 3] = (byte)(n < left ? 51 : 0);
        host.Tap(new Vector2(270, 700));
        host.Seconds(0.4);
        Assert.Equal(ends, host.Find("EndMenu") != null);
        Assert.Equal(!ends, eat.bEnableEat);
        Assert.Equal(left, eat.pixelBuffer.Count(b => b > 50));
        // Taps after the end take no bite and open nothing more.
        var entries = EscapeButtonManager.EscapeButonFunctionStack.Count;
        host.Tap(new Vector2(270, 700));
        host.Seconds(0.4);
        Assert.Equal(entries, EscapeButtonManager.EscapeButonFunctionStack.Count);
    }

    [Fact]
    public void Two_taps_a_tenth_of_a_second_apart_take_one_bite()
    {
        var (host, eat) = OpaqueCandy();
        host.Tap("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        host.Tap(new Vector2(100, 300));
        host.Seconds(0.1);
        // Comes while the first bite still waits for its end test, so it must be ignored and not
        // kept for later.
        host.Tap(new Vector2(400, 700));
        host.Seconds(0.4);
        // Turns a point on the 540-wide screen into a mask texel: (100, 300) becomes (74, 222) and
        // (400, 700) becomes (296, 518). The two blocks don't overlap, so the first bite can't
        // reach the second point.
        int At(float x, float y) => eat.texCopy!.Pixels[((int)(y * 400 / 540) * 400 + (int)(x * 400 / 540)) * 4 + 3];
        Assert.Equal((0, 255), (At(100, 300), At(400, 700)));
    }
}

[Collection("Game")]
public class CaptureTests
{
    [Fact]
    public void Without_stickers_the_capture_is_the_cotton_alone_in_its_colour_and_the_toys_are_transparent()
    {
        var (host, gameplay) = MakingSteps.AtDecorating();
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        host.Tap("ButtonNext");
        Assert.True(host.RunUntil(() => CaptureCottonStickImg.cottonStickToys != null, 200));
        // The textures may exist before they are painted, so Finish has to come before the first
        // pixel is read.
        CaptureCottonStickImg.Finish();
        var cotton = CaptureCottonStickImg.cottonStickFinished!;
        var toys = CaptureCottonStickImg.cottonStickToys!;
        var centre = ScreenGeometry.WorldToScreen(new Vector3(0, CottonCandy.Scenes.DecorationsBuilder.CottonCentre.Y / 192f, 0));
        // Offset of the centre pixel's red byte; green, blue and alpha follow it.
        var i = ((int)centre.Y * cotton.Width + (int)centre.X) * 4;
        Assert.True(cotton.Pixels[i + 3] > 200, "no cotton in the capture");
        // The strawberry tint passes: red well above green.
        Assert.True(cotton.Pixels[i] > cotton.Pixels[i + 1] + 60, $"the cotton is {cotton.Pixels[i]},{cotton.Pixels[i + 1]},{cotton.Pixels[i + 2]}");
        Assert.Equal(0, cotton.Pixels[3]);
        Assert.All(Enumerable.Range(0, toys.Width * toys.Height), n => Assert.Equal(0, toys.Pixels[n * 4 + 3]));
        // Nothing of the stick, bag or bow is in the cotton's capture.
        var below = ScreenGeometry.WorldToScreen(new Vector3(0, -2.6f, 0));
        Assert.Equal(0, cotton.Pixels[((int)below.Y * cotton.Width + (int)below.X) * 4 + 3]);
    }

    [Fact]
    public void Next_covers_the_screen_in_its_own_tap_and_the_candy_arrives_painted_when_the_cover_has_closed()
    {
        var (host, gameplay) = MakingSteps.AtDecorating();
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        var loads = new List<(string scene, double time)>();
        // Subscribed after the first Next and before the second, so the list holds only the loads
        // of the trip to the eating scene.
        host.Engine.Scenes.SceneLoaded += s => loads.Add((s.name, host.Engine.Clock.Time));
        host.Tap("ButtonNext");
        var tapped = host.Engine.Clock.Time;
        // Checked with no frame run in between: the cover and the capture must both come from the
        // tap itself.
        Assert.Equal("Hide", TestGame.CoverState);
        Assert.NotNull(CaptureCottonStickImg.cottonStickFinished);
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 200));
        Assert.Equal(new[] { SceneNames.TransitionScene, SceneNames.Gameplay2 }, loads.Select(l => l.scene));
        // The first load is the transition scene, which must wait about 1.2 s until the cover has
        // closed.
        Assert.InRange(loads[0].time - tapped, 1.18, 1.25);
        // The eating scene's first frame already holds the painted cotton, cut out of a transparent view.
        host.Frames();
        var cotton = CaptureCottonStickImg.cottonStickFinished!;
        Assert.Contains(Enumerable.Range(0, cotton.Width * cotton.Height), n => cotton.Pixels[n * 4 + 3] > 200);
        Assert.Equal(0, cotton.Pixels[3]);
        Assert.Same(cotton, host.Find("CottonImage")!.GetComponent<RawImage>()!.texture);
    }

    [Fact]
    public void The_capture_camera_draws_a_turned_and_scaled_picture_turned_and_scaled()
    {
        // Both are filled in by the scene's builder, which has run by the time Start returns.
        Image tile = null!;
        CaptureCamera camera = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var o = new GameObject("CaptureCanvas", ui: true);
            var canvas = Canvas.On(o);
            canvas.captureOnly = true;
            var node = new GameObject("Tile", ui: true, parent: o.transform);
            node.rectTransform!.sizeDelta = new Vector2(200, 200);
            tile = node.AddComponent<Image>();
            tile.sprite = Sprite.Get("gameplay/button-tile");
            camera = new GameObject("CaptureCamera").AddComponent<CaptureCamera>();
            camera.canvas = canvas;
        })).Start("S");
        // Takes canvas units from the middle of the picture, two to a pixel: (0, 90) is column
        // 270, row 525. The tile is 200 units wide and reaches 100 from its centre, so 90 lies on
        // it and 130 beyond it.
        int A(Texture t, float x, float y) => t.Pixels[((int)(480 + y / 2) * t.Width + (int)(270 + x / 2)) * 4 + 3];
        var plain = camera.Render();
        Assert.True(A(plain, 0, 90) > 200 && A(plain, 0, 130) == 0, "the tile is not where it stands");
        // Taken before the tile is turned but painted after, so the capture must hold its own
        // record of how things stood.
        var taken = camera.Take();
        tile.transform.LocalRotation = 45;
        tile.transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var turned = camera.Render();
        // Painted on a worker after the tile turned, a capture still shows it as it stood when taken.
        var worker = new Thread(() => taken.Paint());
        worker.Start();
        worker.Join();
        Assert.Equal(plain.Pixels, taken.Texture.Pixels);
        // Turned by 45 degrees and half as big again, its corners point up, down and sideways.
        Assert.True(A(turned, 0, 160) > 200, "the turned tile does not reach up");
        // Grown to 150 units from centre to side, the tile reaches about 212 along its diagonal,
        // which now points up, so 160 is covered. The point (125, 125) lies 177 out towards a flat
        // side and is clear; without the turn, both answers would be the other way round.
        Assert.Equal(0, A(turned, 125, 125));
        // A capture-only canvas never reaches the screen.
        var items = new List<DrawItem>();
        UITree.Collect(host.Engine, items);
        Assert.DoesNotContain(items, d => d.Element == tile);
    }
}
