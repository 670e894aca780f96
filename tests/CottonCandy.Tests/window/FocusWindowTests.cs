namespace CottonCandy.Tests.Window;

/// <summary>The keys pressed through the X server move the focus, and its glowing ring is drawn around the control.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class FocusWindowTests
{
    const string Script = """
        await ButtonPlay 60
        wait 1.5
        shot before
        mark home
        await FocusRing/Ring 60
        wait 1.5
        shot focus
        mark focus
        """;

    /// <summary>
    /// Pixels of the ring's warm yellow in a square band around a canvas point, <paramref name="inner"/> to
    /// <paramref name="outer"/> canvas units out from it (the window is 540 x 960, half a pixel a unit).
    /// </summary>
    static int RingPixels(PngImage shot, double x, double y, double inner, double outer)
    {
        var (cx, cy) = (270 + x / 2, 480 - y / 2);
        var count = 0;
        for (var py = (int)(cy - outer / 2); py <= cy + outer / 2; py++)
            for (var px = (int)(cx - outer / 2); px <= cx + outer / 2; px++)
            {
                var d = Math.Max(Math.Abs(px - cx), Math.Abs(py - cy)) * 2;
                if (d < inner || d > outer || px < 0 || py < 0 || px >= shot.Width || py >= shot.Height) continue;
                var i = (py * shot.Width + px) * 4;
                var (r, g, b) = (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
                if (r > 215 && g > 160 && b < 120 && r - b > 120) count++;
            }
        return count;
    }

    [WindowFact]
    public void Tab_pressed_through_the_X_server_moves_the_focus_and_the_ring_shows_around_it()
    {
        // The first Tab shows the focus on Play, the second takes it on in reading order to the sound button.
        using var game = XRoad.PressKeysAtHome(Script, "Tab", "Tab");
        game.Check(() =>
        {
            var (before, focus) = (game.Shot("before"), game.Shot("focus"));
            var aroundSound = RingPixels(focus, -300, -460, 100, 150);
            var aroundSoundBefore = RingPixels(before, -300, -460, 100, 150);
            var aroundPlay = RingPixels(focus, 0, -40, 190, 240);
            Assert.True(aroundSound > 150 && aroundSound > 4 * (aroundSoundBefore + 50),
                $"ring pixels around the sound button: {aroundSound}, before the keys {aroundSoundBefore}; " + game.Report);
            Assert.True(aroundPlay < aroundSound / 4, $"a ring still shows around Play ({aroundPlay}); " + game.Report);
        });
    }
}
