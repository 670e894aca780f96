using CottonCandy.App;
using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Physics;
using CottonCandy.Tests.App;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Decorating;

/// <summary>Placed decorations pulled by the physics step, and the tool that picks, scales, turns and deletes them.</summary>
[Collection("Game")]
public class DecorationToolTests
{
    static (HeadlessHost host, DecorationsMenuScript menu, DecorationTransform tool, GameObject pearl) OnePearl()
    {
        var (host, menu, tool) = AtStage1();
        OpenGroup(host, 1);
        var pearl = TapItem(host, menu, 0)!;
        host.Seconds(0.5);
        return (host, menu, tool, pearl);
    }

    static Vector2 Xy(GameObject o) => new(o.transform.position.X, o.transform.position.Y);

    [Fact]
    public void A_new_decoration_is_framed_but_moves_only_once_a_press_has_linked_it()
    {
        var (host, _, tool, pearl) = OnePearl();
        var decoration = pearl.GetComponent<Decoration>()!;
        Assert.Null(decoration.decorationTransform);
        Assert.Equal((1f, true), (tool.Alpha, tool.Interactable));
        Assert.Equal(-1f, pearl.transform.position.Z, 3);
        Assert.Equal(new Vector2(150, 150), pearl.rectTransform!.sizeDelta);
        // The press that starts the first drag links it, so that drag moves it.
        var start = Xy(pearl);
        DragTo(host, pearl, start.X + 0.3f, start.Y + 0.1f, 0.5);
        host.Seconds(0.5);
        Assert.Same(tool, decoration.decorationTransform);
        // It follows the finger less the few pixels the finger moved before the drag began.
        Assert.True(Vector2.Distance(Xy(pearl), start + new Vector2(0.3f, 0.1f)) < 0.12f, "it did not follow the finger");
        // At rest again: a kinematic trigger, asleep.
        Assert.True(pearl.GetComponent<CircleCollider2D>()!.isTrigger);
        Assert.True(pearl.GetComponent<Rigidbody2D>()!.isKinematic);
        Assert.True(Vector2.Distance(Xy(pearl), new Vector2(tool.transform.position.X, tool.transform.position.Y)) < 1e-4f, "the tool did not follow");
    }

    [Fact]
    public void A_decoration_dragged_off_the_cotton_stops_at_its_edge_and_never_moves_faster_than_ten()
    {
        var (host, _, _, pearl) = OnePearl();
        var centre = Xy(pearl);
        var speeds = new List<float>();
        var last = centre;
        host.PointerDown(Screen(pearl));
        host.Frames();
        var far = Screen(centre.X + 2.5f, centre.Y);
        for (var i = 1; i <= 60; i++)
        {
            host.PointerMove(Vector2.Lerp(Screen(pearl), far, Math.Min(1f, i / 3f)) + new Vector2(0, i % 2));
            host.Frames();
            speeds.Add(Vector2.Distance(Xy(pearl), last) * 60);
            last = Xy(pearl);
        }
        host.PointerUp(far);
        host.Frames();
        Assert.True(speeds.Max() <= 10.3f, "it moved at " + speeds.Max());
        Assert.True(speeds.Max() > 5f, "it hardly moved");
        // The round cotton's edge is 175 canvas units (0.91 world) from its middle; the pearl's circle keeps it inside.
        var cotton = new Vector2(0, CottonCandy.Scenes.DecorationsBuilder.CottonCentre.Y / 192f);
        Assert.InRange(Vector2.Distance(Xy(pearl), cotton), 0.3f, 0.95f);
    }

    [Fact]
    public void Toys_stay_in_their_rectangle_and_nothing_rises_above_two_point_two()
    {
        var (host, menu, _) = AtStage1();
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        OpenGroup(host, 6);
        var toy = TapItem(host, menu, 0)!;
        host.Seconds(0.5);
        // Only the held coordinate is checked: the other keeps the finger's offset from the toy's middle.
        foreach (var (x, y, expectX, expectY) in new[] { (3f, 0.5f, 1.6f, float.NaN), (0f, -4f, float.NaN, -1.1f), (-3f, 5f, -1.6f, 2.2f) })
        {
            DragTo(host, toy, x, y, 0.6);
            host.Seconds(1.5);
            if (!float.IsNaN(expectX)) Assert.Equal(expectX, toy.transform.position.X, 2);
            if (!float.IsNaN(expectY)) Assert.Equal(expectY, toy.transform.position.Y, 2);
        }
    }

    [Fact]
    public void The_scale_handle_turns_and_sizes_the_box_between_150_and_230()
    {
        var (host, _, tool, pearl) = OnePearl();
        var centre = Xy(pearl);
        // A drag that starts on the handle keeps the size: the finger at the corner is 170.
        var handle = ScreenGeometry.WorldToScreen(tool.ButtonScale.position);
        foreach (var (dx, dy, box) in new[] { (2f, -2f, 230f), (0.01f, -0.01f, 150f) })
        {
            host.Drag(handle, Screen(centre.X + dx, centre.Y + dy), 0.5);
            host.Frames();
            Assert.Equal(box, tool.BoxImage.rectTransform.sizeDelta.X, 1);
            Assert.Equal(new Vector2(box - 20, box - 20), pearl.rectTransform!.sizeDelta);
            Assert.Equal(0f, tool.BoxImage.transform.LocalRotation, 0);
            handle = ScreenGeometry.WorldToScreen(tool.ButtonScale.position);
        }
        // Straight up from the middle turns it by 135 degrees one way or the other.
        host.Drag(handle, Screen(centre.X, centre.Y + 0.5f), 0.5);
        Assert.Equal(-225f, pearl.transform.LocalRotation, 0);
        Assert.Equal(0f, tool.ButtonDelete.rotation, 2);
        // The drag on the handle did not move the decoration under the tool.
        Assert.True(Vector2.Distance(Xy(pearl), centre) < 0.01f);
    }

    [Fact]
    public void Presses_pick_another_one_keep_the_active_one_and_on_empty_space_fade_the_tool()
    {
        var (host, menu, tool, first) = OnePearl();
        var second = TapItem(host, menu, 2)!;
        host.Seconds(0.5);
        // Move the second aside so the two can be told apart under a finger.
        DragTo(host, second, Xy(second).X + 0.6f, Xy(second).Y, 0.4);
        DragTo(host, first, Xy(first).X - 0.5f, Xy(first).Y, 0.4);
        host.Seconds(0.3);
        Assert.Same(first, tool.ActiveDecoration);
        Assert.Equal((-1f, 0f), (MathF.Round(first.transform.position.Z, 3), MathF.Round(second.transform.position.Z, 3)));
        host.Tap(Screen(second));
        Assert.Same(second, tool.ActiveDecoration);
        Assert.Null(first.GetComponent<Decoration>()!.decorationTransform);
        Assert.Equal((0f, -1f), (MathF.Round(first.transform.position.Z, 3), MathF.Round(second.transform.position.Z, 3)));
        Assert.Equal(second.rectTransform!.sizeDelta + new Vector2(20, 20), tool.BoxImage.rectTransform.sizeDelta);

        // Empty space: the tool fades out in about a third of a second, and the decoration stays active.
        host.Seconds(0.5);
        host.Tap(Screen(-2f, 1.5f));
        Assert.False(tool.Interactable);
        host.Seconds(0.2);
        Assert.InRange(tool.Alpha, 0.05f, 0.6f);
        host.Seconds(0.3);
        Assert.Equal(0f, tool.Alpha);
        Assert.Same(second, tool.ActiveDecoration);
        // Pressed again, it comes back in about a quarter of a second.
        host.Tap(Screen(second));
        host.Seconds(0.15);
        Assert.False(tool.Interactable);
        host.Seconds(0.2);
        Assert.True(tool.Interactable);

        // While a pop-up is open every press hides the tool.
        MenuManager.activeMenu = "PopUpMessage";
        host.Tap(Screen(second));
        Assert.False(tool.Interactable);
        MenuManager.activeMenu = "";
    }

    [Fact]
    public void Delete_removes_the_active_one_from_the_list_of_the_menu_on_show()
    {
        var (host, menu, tool) = AtStage1();
        OpenGroup(host, 1);
        TapItem(host, menu, 0);
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        OpenGroup(host, 6);
        var toy = TapItem(host, menu, 0)!;
        host.Seconds(0.5);
        host.Tap(ScreenGeometry.WorldToScreen(tool.ButtonDelete.position));
        host.Frames();
        Assert.True(toy.IsDestroyed);
        Assert.Empty(menu.decorationsGroup2);
        Assert.Single(menu.decorationsGroup1);
        Assert.Null(tool.ActiveDecoration);
        host.Seconds(0.5);
        Assert.Equal(0f, tool.Alpha);
        // With nothing active the handles do nothing.
        tool.ButtonDeleteClicked();
        Assert.Single(menu.decorationsGroup1);
    }

    [Fact]
    public void The_handles_pictures_leave_the_sticker_in_view_while_their_touch_areas_stay_120_across()
    {
        var (host, _, tool, pearl) = OnePearl();
        var sticker = CanvasBoxes.Box(pearl);
        var hidden = 0f;
        foreach (var handle in new[] { tool.ButtonScale, tool.ButtonDelete })
        {
            var touch = CanvasBoxes.Box(handle.gameObject);
            Assert.Equal((120f, 120f), (MathF.Round(touch.width), MathF.Round(touch.height)));
            Assert.Equal(60f, handle.gameObject.GetComponent<CircleCollider2D>()!.radius);
            var icon = CanvasBoxes.Box(handle.GetChild(0).gameObject);
            Assert.True(icon.width <= touch.width * 0.6f, $"{handle.gameObject.name}: its picture is {icon.width} across");
            var w = MathF.Min(icon.xMax, sticker.xMax) - MathF.Max(icon.x, sticker.x);
            var h = MathF.Min(icon.yMax, sticker.yMax) - MathF.Max(icon.y, sticker.y);
            if (w > 0 && h > 0) hidden += w * h;
        }
        Assert.True(hidden / (sticker.width * sticker.height) < 0.08f, $"the handles' pictures hide {hidden / (sticker.width * sticker.height):P0} of the sticker");
        // A finger beside the small picture, still inside the touch area, deletes.
        var offset = 50f * CottonCandy.Platform.Core.Screen.height / CottonCandy.Platform.UI.Canvas.ReferenceHeight;
        host.Tap(ScreenGeometry.WorldToScreen(tool.ButtonDelete.position) + new Vector2(-offset * 0.7f, offset * 0.7f));
        host.Frames();
        Assert.True(pearl.IsDestroyed, "a press inside the delete handle's touch area but off its picture did nothing");
    }
}
