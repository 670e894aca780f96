/*
 * Checks the scroll view: where its content may stand, how that place maps to a position between 0
 * and 1, and how dragging and gliding move it. Setup builds one view with content of a chosen size
 * and runs a frame, and each test then sets a value or drags, steps frames and reads the content's
 * local position.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class ScrollRectTests
{
    /// <summary>A 400 x 400 view in the middle of the screen over content of the given size, centred on it.</summary>
    static (HeadlessHost host, ScrollRect scroll, RectTransform content) Setup(float width, float height, bool horizontal, bool vertical)
    {
        ScrollRect scroll = null!;
        RectTransform content = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = new GameObject("Canvas", ui: true);
            Canvas.On(canvas);
            var view = new GameObject("View", ui: true, parent: canvas.transform);
            view.rectTransform!.sizeDelta = new Vector2(400, 400);
            view.AddComponent<Image>();
            scroll = view.AddComponent<ScrollRect>();
            scroll.horizontal = horizontal;
            scroll.vertical = vertical;
            content = new GameObject("Content", ui: true, parent: view.transform).rectTransform!;
            content.sizeDelta = new Vector2(width, height);
            scroll.content = content;
        })).Start("S");
        host.Frames();
        return (host, scroll, content);
    }

    // Screen pixels are two canvas units; the view sits at the screen's centre.
    static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Content of 1000 in a view of 400 has 600 to spare, so its centre may lie from -300 to 300.
    /// The position is (300 - y) / 600: at 120 it is 0.3, and 900 is pulled back to 300, which
    /// reads as 0.
    /// </summary>
    [Theory]
    [InlineData(120f, 120f, 0.3f)]
    [InlineData(900f, 300f, 0f)]
    [InlineData(-900f, -300f, 1f)]
    public void The_content_stays_where_it_is_put_within_its_bounds_and_the_position_is_read_from_it(float put, float kept, float normalized)
    {
        var (host, scroll, content) = Setup(400, 1000, horizontal: false, vertical: true);
        content.LocalPosition = new Vector3(0, put, 0);
        host.Frames(5);
        Assert.Equal(kept, content.LocalPosition.Y, 3);
        Assert.Equal(normalized, scroll.verticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0f, 300f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, -300f)]
    public void Zero_shows_the_bottom_edge_and_one_the_top(float normalized, float contentY)
    {
        var (host, scroll, content) = Setup(400, 1000, horizontal: false, vertical: true);
        scroll.verticalNormalizedPosition = normalized;
        host.Frames();
        Assert.Equal(contentY, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_drag_moves_the_content_along_the_enabled_axis_only_and_stops_at_its_edge()
    {
        // The content is too wide as well as too high, so only the switched-off axis keeps it from
        // moving sideways.
        var (host, scroll, content) = Setup(1000, 1000, horizontal: false, vertical: true);
        // 60 pixels are 120 units, less what goes to telling the drag from a press. The pointer
        // stays down, so the speed can be read in mid-drag.
        host.Drag(Centre, Centre + new Vector2(60, 60), 0.5, release: false);
        // The first few pixels only tell a drag from a press.
        Assert.InRange(content.LocalPosition.Y, 90f, 120f);
        Assert.Equal(0f, content.LocalPosition.X);
        Assert.True(scroll.velocity.Y > 0);
        // Another 340 pixels would be 680 units, far past the edge, where the content stops and
        // loses its speed.
        host.Drag(Centre + new Vector2(60, 60), Centre + new Vector2(60, 400), 0.5);
        Assert.Equal(300f, content.LocalPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Content_that_fits_the_view_is_not_dragged()
    {
        // Both axes are enabled, but there is nothing to spare on either.
        var (host, _, content) = Setup(400, 400, horizontal: true, vertical: true);
        host.Drag(Centre, Centre + new Vector2(80, 80), 0.5);
        host.Frames(30);
        Assert.Equal(Vector3.Zero, content.LocalPosition);
    }

    [Fact]
    public void A_set_speed_glides_and_dies_away_and_zero_stops_it()
    {
        var (host, scroll, content) = Setup(1600, 400, horizontal: true, vertical: false);
        // At full speed 10 frames would cover 300 / 6 = 50 units, and damping makes it less. The
        // edge is 600 units away, so the glide ends by slowing down and not by hitting it.
        scroll.velocity = new Vector2(-300, 0);
        host.Frames(10);
        var x = content.LocalPosition.X;
        Assert.InRange(x, -60f, -20f);
        Assert.InRange(-scroll.velocity.X, 1f, 300f);
        scroll.velocity = Vector2.Zero;
        host.Frames(10);
        Assert.Equal(x, content.LocalPosition.X);
        scroll.velocity = new Vector2(-300, 0);
        host.Seconds(5);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.LocalPosition.X, -200f, -120f);
    }
}
