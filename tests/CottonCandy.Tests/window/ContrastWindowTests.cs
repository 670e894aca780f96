using CottonCandy.Tests.App;
using Xunit.Abstractions;

namespace CottonCandy.Tests.Window;

/// <summary>The keys' focus ring stands out from the home screen's sun in the real window, by the WCAG contrast of relative luminance.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class ContrastWindowTests(ITestOutputHelper output)
{
    const string Script = """
        await ButtonPlay 60
        wait 1.5
        shot before
        mark home
        await FocusRing/Ring 60
        # The ring shows at the first Tab; the keys after it come through the X server in real time,
        # and a busy game's clock runs no faster than the wall's, so six of its seconds outlast them.
        wait 6
        shot focus
        mark focus
        """;

    /// <summary>
    /// Within a square of <paramref name="size"/> canvas units round a canvas point: the contrast that at least a
    /// tenth of the pixels the ring changed reach against what the window showed there before it; and how many changed.
    /// </summary>
    static (double Contrast, int Changed) RingContrast(PngImage before, PngImage with, double x, double y, double size)
    {
        var (cx, cy, half) = (270 + x / 2, 480 - y / 2, size / 4);
        return Wcag.StandOut(
            from py in Enumerable.Range((int)(cy - half), (int)(2 * half) + 1)
            from px in Enumerable.Range((int)(cx - half), (int)(2 * half) + 1)
            where px >= 0 && py >= 0 && px < with.Width && py < with.Height
            let i = (py * with.Width + px) * 4
            select ((before.Rgba[i], before.Rgba[i + 1], before.Rgba[i + 2]), (with.Rgba[i], with.Rgba[i + 1], with.Rgba[i + 2])));
    }

    [WindowFact]
    public void The_focus_ring_on_the_rate_button_stands_out_from_the_sun()
    {
        // Tab shows the focus on Play; up and right take it to the star in the top right corner, on the sun.
        using var game = XRoad.PressKeysAtHome(Script, "Tab", "Up", "Right", "Right");
        game.Check(() =>
        {
            var (contrast, changed) = RingContrast(game.Shot("before"), game.Shot("focus"), 410, 820, 240);
            output.WriteLine($"focus ring on the sun: {contrast:F2}:1 over {changed} pixels");
            Assert.True(changed > 400, $"the ring changed only {changed} pixels round the rate button; " + game.Report);
            Assert.True(contrast >= 3, $"the focus ring stands at {contrast:F2}:1 from the sun; " + game.Report);
        });
    }
}
