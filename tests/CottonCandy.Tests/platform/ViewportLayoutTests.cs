/*
 * Checks how a 9 by 16 viewport is fitted into a window and how window points map into it.
 */
using CottonCandy.Platform.Desktop;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class ViewportLayoutTests
{
    /// <summary>
    /// For 900 by 700 the width is 700 * 9 / 16 = 393.75, rounded to 394, and the left margin is
    /// (900 - 394) / 2 = 253.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(900, 700, 253, 0, 394, 700)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_viewport_is_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        var layout = ViewportLayout.Fit(w, h);
        Assert.Equal((x, y, vw, vh), (layout.Viewport.X, layout.Viewport.Y, layout.Viewport.Width, layout.Viewport.Height));
    }

    [Fact]
    public void Window_points_become_viewport_points_from_the_bottom_left()
    {
        var layout = ViewportLayout.Fit(900, 700);
        // Window y grows downwards, so 700 is the bottom edge and becomes 0.
        var corner = layout.ToViewport(253, 700);
        Assert.Equal((0f, 0f), (corner.X, corner.Y));
        var top = layout.ToViewport(253 + 197, 0);
        Assert.Equal((197f, 700f), (top.X, top.Y));
    }
}
