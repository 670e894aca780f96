using System.Globalization;

namespace CottonCandy.Tests.Window;

/// <summary>
/// Clicks as short as a touchpad's tap or a quick child's, through the X server: a press and its
/// release can both fall between two frames, and each click must still act, once.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class QuickClickWindowTests
{
    const string Road = XRoad.ToShapes + """
        await Vignete 60
        mark shape chosen
        await StickButton3 60
        mark sticks
        """;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(20)]
    public void A_click_held_this_many_milliseconds_presses_Play_and_a_shape_once(int holdMilliseconds)
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(Road);
        game.Start();
        game.Check(() =>
        {
            XRoad.AwaitMark(game, "home");
            var window = XWindow.Find(game);
            Click(window, 0, -40, holdMilliseconds);
            XRoad.AwaitMark(game, "play pressed");
            XRoad.AwaitMark(game, "shapes");
            Click(window, -250, 250, holdMilliseconds);
            XRoad.AwaitMark(game, "shape chosen");
            XRoad.AwaitMark(game, "sticks");
            Assert.Single(game.StandardError.Split('\n'), l => l.StartsWith("Scene Gameplay first drawn", StringComparison.Ordinal));
        });
    }

    /// <summary>One click, never repeated: a lost one fails the test.</summary>
    static void Click(XWindow window, double x, double y, int holdMilliseconds) =>
        window.Run(holdMilliseconds == 0
            ? [.. window.Warp(x, y), "click", "1"]
            : [.. window.Warp(x, y), "mousedown", "1", "sleep", (holdMilliseconds / 1000.0).ToString("0.000", CultureInfo.InvariantCulture), "mouseup", "1"]);
}
