/*
 * Drives a snapping carousel through a headless host and checks where it comes to rest, how its
 * elements are scaled and when its step buttons are live. Setup builds the scene and returns a
 * Carousel, through which the tests read position and scale and let time run. The content is moved
 * by hand, by a drag, by SnapTo or by a step button, and the host must then run for the controller
 * to respond. A column's content moves the opposite way from a row's, so its first element rests
 * at the last entry of snapPositions.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

[Collection("Game")]
public class ScrollRectSnapControllerTests
{
    const float F = 1.2f;
    const float U = 0.8f;

    /// <summary>Notes the content as the controller left it at creation, before any frame moved it.</summary>
    sealed class Probe : Component
    {
        public Vector2 Anchored;
        public Vector2 Size;

        /// <summary>
        /// Runs once, so later movement does not alter the noted values. Setup adds this component
        /// after the controller, whose sizing and push it has to find done.
        /// </summary>
        protected override void Start() => (Anchored, Size) = (rectTransform.anchoredPosition, rectTransform.Size);
    }

    sealed record Carousel(HeadlessHost Host, ScrollRectSnapController Snap, RectTransform Content, ScrollRect Scroll, GridLayoutGroup Grid, Probe Probe)
    {
        public float P => Snap.horizontalList ? Content.LocalPosition.X : Content.LocalPosition.Y;
        public float Scale(int k) => Snap.listOfCharacters[k].transform.LocalScale.X;
        /// <summary>
        /// One second is enough for a glide to end exactly on its target, which the exact
        /// comparisons after it depend on.
        /// </summary>
        public void Settle() => Host.Seconds(1);
    }

    /// <summary>
    /// A carousel of n elements in the middle of the screen, cells 200 x 300 with a gap of 20,
    /// the grid leaving the cell size to the controller, and step buttons low on the screen.
    /// </summary>
    static Carousel Setup(int n, bool horizontal = true)
    {
        // Filled in by the scene builder, which runs while Start loads scene S, so these may be
        // read only after that call.
        ScrollRectSnapController snap = null!;
        ScrollRect scroll = null!;
        GridLayoutGroup grid = null!;
        Probe probe = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = new GameObject("Canvas", ui: true);
            Canvas.On(canvas);
            var view = new GameObject("View", ui: true, parent: canvas.transform);
            view.AddComponent<Image>().color = Color.clear;
            scroll = view.AddComponent<ScrollRect>();
            var content = new GameObject("Content", ui: true, parent: view.transform);
            scroll.content = content.rectTransform;
            grid = content.AddComponent<GridLayoutGroup>();
            // Zero here means that the 200 x 300 found later can only come from the controller.
            grid.cellSize = Vector2.Zero;
            for (var i = 0; i < n; i++) new GameObject("Element" + i, ui: true, parent: content.transform).AddComponent<Image>();
            snap = content.AddComponent<ScrollRectSnapController>();
            snap.horizontalList = horizontal;
            (snap.cellSizeX, snap.cellSizeY, snap.spacing) = (200, 300, 20);
            snap.lerpingSpeed = 0.2f;
            (snap.focusedElementScale, snap.unfocusedElementsScale) = (F, U);
            snap.backwardButton = StepButton("Backward", canvas.transform, -400, snap, nameof(ScrollRectSnapController.BackwardButtonPressed));
            snap.forwardButton = StepButton("Forward", canvas.transform, 400, snap, nameof(ScrollRectSnapController.ForwardButtonPressed));
            probe = content.AddComponent<Probe>();
        })).Start("S");
        host.Frames();
        return new Carousel(host, snap, snap.rectTransform, scroll, grid, probe);
    }

    static GameObject StepButton(string name, Transform canvas, float x, ScrollRectSnapController snap, string method)
    {
        var o = new GameObject(name, ui: true, parent: canvas);
        o.transform.LocalPosition = new Vector3(x, -700, 0);
        o.AddComponent<Image>();
        o.AddComponent<Button>().onClick.AddPersistent(snap, method);
        return o;
    }

    // Screen pixels are two canvas units; the view sits at the screen's centre, nothing lies at the corner.
    static readonly Vector2 Centre = new(270, 480);
    static readonly Vector2 Corner = new(20, 20);

    static void AssertButton(GameObject button, bool active)
    {
        Assert.Equal(active ? 1f : 0.3f, button.GetComponent<Image>()!.color.a, 4);
        Assert.Equal(active, button.GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Three cells make a row 3 * 200 + 2 * 20 = 640 wide and a column 3 * 300 + 2 * 20 = 940 high.
    /// Neighbouring snap positions lie one cell plus one gap apart, 220 or 320. The start offset of
    /// 600 or -900 is well past the first element's rest at 220 or -320.
    /// </summary>
    [Theory]
    [InlineData(true, 640f, 300f, 600f, 220f)]
    [InlineData(false, 200f, 940f, -900f, 320f)]
    public void Creation_sizes_the_list_pushes_it_past_the_first_element_and_it_comes_to_rest_there(bool horizontal, float width, float height, float anchored, float l)
    {
        var list = Setup(3, horizontal);
        Assert.Equal(new Vector2(width, height), list.Probe.Size);
        Assert.Equal(anchored, horizontal ? list.Probe.Anchored.X : list.Probe.Anchored.Y);
        Assert.Equal([l, 0, -l], list.Snap.snapPositions);
        Assert.Equal(new Vector2(200, 300), ((RectTransform)list.Content.parent!).Size);
        Assert.Equal(new Vector2(200, 300), list.Grid.cellSize);
        Assert.Equal(horizontal ? new Vector2(20, 0) : new Vector2(0, 20), list.Grid.spacing);
        Assert.Equal((horizontal, !horizontal), (list.Scroll.horizontal, list.Scroll.vertical));

        list.Settle();
        // A column's first element is centred with the content furthest down.
        Assert.Equal(horizontal ? l : -l, list.P);
        Assert.Equal(0, list.Snap.currentCharacter);
        Assert.Equal((F, U, U), (list.Scale(0), list.Scale(1), list.Scale(2)));
        // An element is centred when its own position cancels the content's: -220 + 220 in a row,
        // 320 - 320 in a column.
        var first = list.Snap.listOfCharacters[0].transform.LocalPosition;
        Assert.Equal(horizontal ? new Vector3(-l, 0, 0) : new Vector3(0, l, 0), first);
    }

    /// <summary>
    /// Rest positions are 220, 0 and -220, so the midpoints are 110 and -110. A window reaches a
    /// little past them: 109.5 is nearer to element 1 yet still goes to element 0, while 108.5 does
    /// not; likewise -110.5 stays with 1 and -111.5 goes to 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(109.5f, 0)]
    [InlineData(108.5f, 1)]
    [InlineData(-110.5f, 1)]
    [InlineData(-111.5f, 2)]
    public void Let_go_anywhere_the_list_glides_to_the_window_holding_it_and_an_overlap_belongs_to_the_lower_index(float p, int element)
    {
        var list = Setup(3);
        list.Settle();
        list.Content.LocalPosition = new Vector3(p, 0, 0);
        list.Host.Frames();
        Assert.Equal(element, list.Snap.currentCharacter);
        Assert.Equal(new Vector3(list.Snap.snapPositions[element], 0, 0), list.Snap.newLerpPosition);
        list.Settle();
        Assert.Equal(list.Snap.snapPositions[element], list.P);
    }

    /// <summary>
    /// The scale falls linearly from 1.2 to 0.8 over one spacing of 220 and stays at 0.8 beyond it.
    /// At -55, element 1 is 55 away, a quarter of the spacing: 1.2 - 0.1 = 1.1. Element 2 is 165
    /// away: 1.2 - 0.3 = 0.9. Element 0 is 275 away, so 0.8.
    /// </summary>
    [Theory]
    [InlineData(220f, F, U, U)]
    [InlineData(0f, U, F, U)]
    [InlineData(110f, (F + U) / 2, (F + U) / 2, U)]
    [InlineData(-55f, U, 1.1f, 0.9f)]
    public void The_focused_element_is_largest_and_its_neighbours_shrink_with_their_distance(float p, float s0, float s1, float s2)
    {
        var list = Setup(3);
        list.Settle();
        // The press is kept down so that the list does not glide off the position set by hand
        // before the scales are read.
        list.Host.PointerDown(Corner);
        list.Host.Frames();
        list.Content.LocalPosition = new Vector3(p, 0, 0);
        list.Host.Frames();
        Assert.Equal(s0, list.Scale(0), 3);
        Assert.Equal(s1, list.Scale(1), 3);
        Assert.Equal(s2, list.Scale(2), 3);
    }

    [Theory]
    [InlineData(true, 0, false, true)]
    [InlineData(true, 1, true, true)]
    [InlineData(true, 2, true, false)]
    [InlineData(false, 0, false, true)]
    [InlineData(false, 1, true, true)]
    [InlineData(false, 2, true, false)]
    public void The_step_buttons_are_dimmed_and_idle_at_the_ends_and_live_between(bool horizontal, int element, bool backward, bool forward)
    {
        var list = Setup(3, horizontal);
        list.Snap.SnapTo(element);
        list.Settle();
        Assert.Equal(element, list.Snap.currentCharacter);
        AssertButton(list.Snap.backwardButton!, backward);
        AssertButton(list.Snap.forwardButton!, forward);
    }

    [Fact]
    public void A_step_button_ignores_a_second_tap_within_the_lock_and_does_not_step_past_the_end()
    {
        var list = Setup(3);
        list.Settle();
        list.Host.Tap("Forward");
        // After 0.3 s the lock still holds, so the list ends at element 1 and not 2. The second
        // that Settle runs outlasts the lock for the taps that follow.
        list.Host.Seconds(0.3);
        list.Host.Tap("Forward");
        list.Settle();
        Assert.Equal((1, 0f), (list.Snap.currentCharacter, list.P));

        list.Host.Tap("Forward");
        list.Settle();
        Assert.Equal((2, -220f), (list.Snap.currentCharacter, list.P));
        list.Host.Tap("Forward");
        list.Settle();
        Assert.Equal(2, list.Snap.currentCharacter);

        list.Host.Tap("Backward");
        list.Settle();
        Assert.Equal((1, 0f), (list.Snap.currentCharacter, list.P));
    }

    [Fact]
    public void A_touch_anywhere_holds_the_list_where_it_is_until_it_ends()
    {
        var list = Setup(3);
        list.Settle();
        list.Snap.SnapTo(2);
        list.Host.Frames(5);
        list.Host.PointerDown(Corner);
        list.Host.Frames();
        var held = list.P;
        Assert.DoesNotContain(held, list.Snap.snapPositions);
        list.Host.Frames(30);
        Assert.Equal(held, list.P);

        list.Host.PointerUp(Corner);
        list.Settle();
        // Worked out from the held position, so the test does not depend on how far five frames
        // carry the list.
        var nearest = list.Snap.snapPositions.MinBy(s => MathF.Abs(s - held));
        Assert.Equal(nearest, list.P);
        Assert.Equal(list.Snap.snapPositions.IndexOf(nearest), list.Snap.currentCharacter);
    }

    /// <summary>
    /// A pixel is two canvas units: from 220, -40 px leads to about 140, still above the midpoint
    /// 110, and -90 px to about 40, below it. A column starts at -320 with its midpoint at -160, so
    /// 60 px leads to about -200 and 110 px to about -100.
    /// </summary>
    [Theory]
    [InlineData(true, -40f, 0f, 0)]
    [InlineData(true, -90f, 0f, 1)]
    [InlineData(false, 0f, 60f, 0)]
    [InlineData(false, 0f, 110f, 1)]
    public void A_drag_let_go_between_two_elements_glides_to_the_nearer(bool horizontal, float dx, float dy, int element)
    {
        var list = Setup(3, horizontal);
        list.Settle();
        var start = list.P;
        list.Host.Drag(Centre, Centre + new Vector2(dx, dy), 1);
        Assert.NotEqual(start, list.P);
        Assert.DoesNotContain(list.P, list.Snap.snapPositions);
        list.Host.Seconds(2);
        Assert.Equal(element, list.Snap.currentCharacter);
        // snapPositions runs 320, 0, -320 and a column's element 0 rests at -320, hence the
        // reversed index.
        var rest = list.Snap.snapPositions[horizontal ? element : 2 - element];
        Assert.Equal(rest, list.P);
        Assert.Equal(Vector2.Zero, list.Scroll.velocity);
    }

    [Fact]
    public void A_single_element_rests_centred_in_focus_with_both_buttons_dimmed()
    {
        using var log = TestHosts.CaptureLog();
        var list = Setup(1);
        list.Settle();
        AssertAtRest();

        // Index 4 does not exist, and the drag and both steps have nowhere to go, so the state
        // afterwards must equal the state before.
        list.Snap.SnapTo(4);
        list.Host.Drag(Centre, Centre + new Vector2(-80, 0), 0.5);
        list.Snap.ForwardButtonPressed();
        list.Snap.BackwardButtonPressed();
        list.Settle();
        AssertAtRest();
        LogCheck.Clean(log.Lines);

        void AssertAtRest()
        {
            Assert.Equal(0f, list.P);
            Assert.Equal(0, list.Snap.currentCharacter);
            Assert.Equal(F, list.Scale(0));
            AssertButton(list.Snap.backwardButton!, false);
            AssertButton(list.Snap.forwardButton!, false);
        }
    }

    /// <summary>
    /// With no elements there is no snap position to index, so the calls must return without
    /// reading one; currentCharacter stays 0 although there is no element 0.
    /// </summary>
    [Fact]
    public void An_empty_list_does_nothing_and_does_not_fail()
    {
        using var log = TestHosts.CaptureLog();
        var list = Setup(0);
        list.Snap.SnapTo(2);
        list.Snap.ForwardButtonPressed();
        list.Snap.BackwardButtonPressed();
        list.Host.Drag(Centre, Centre + new Vector2(-80, 0), 0.5);
        list.Settle();
        Assert.Empty(list.Snap.snapPositions);
        Assert.Equal(0, list.Snap.currentCharacter);
        AssertButton(list.Snap.backwardButton!, false);
        AssertButton(list.Snap.forwardButton!, false);
        LogCheck.Clean(log.Lines);
    }
}
