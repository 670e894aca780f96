/*
 * Checks 2D physics and pointer input through small scenes run by a headless host. Each test
 * passes Host a builder that makes its objects with Shape and Ball, then steps time by frames or
 * seconds and reads positions, query results or the events a probe recorded. Gravity is set to
 * zero where sideways motion is measured, so that falling does not disturb the numbers.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class PhysicsTests
{
    /// <summary>
    /// Keeps the events in the order they arrive, so a test can check that "begin" is first and
    /// "end" last.
    /// </summary>
    sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Got = [];
        public void OnBeginDrag(PointerEventData data) => Got.Add("begin");
        public void OnDrag(PointerEventData data) => Got.Add("drag");
        public void OnEndDrag(PointerEventData data) => Got.Add("end");
    }

    /// <summary>
    /// The builder runs as the scene's content, so variables it assigns are ready once Host
    /// returns.
    /// </summary>
    static HeadlessHost Host(Action build) => TestHosts.WithScenes(("S", _ => build())).Start("S");

    /// <summary>
    /// x and y are local: under a scaled parent they must be given in the parent's units.
    /// </summary>
    static T Shape<T>(string name, float x, float y, Transform? parent = null) where T : Collider2D, new()
    {
        var o = new GameObject(name, parent: parent);
        o.transform.LocalPosition = new Vector3(x, y, 0);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Returns the body, from which velocity or sleep is set; the collider is already on the same
    /// object when the body is added.
    /// </summary>
    static Rigidbody2D Ball(string name, float x, float y, float radius = 0.2f, bool trigger = false)
    {
        var c = Shape<CircleCollider2D>(name, x, y);
        c.radius = radius;
        c.isTrigger = trigger;
        return c.gameObject.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Sorted by name, so tests using it say nothing about the order of hits.
    /// </summary>
    static string[] Names(IEnumerable<Collider2D> hits) => hits.Select(c => c.name).Order().ToArray();

    /// <summary>
    /// After the wall's kind come whether the ball is a trigger, whether the wall is one, and
    /// whether the ball must stop. One trigger on either side is enough to let it through.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Walls => new()
    {
        { "edge", false, false, true },
        { "box", false, false, true },
        { "edge", true, false, false },
        { "edge", false, true, false },
        { "box", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_moving_ball_stops_at_a_solid_wall_and_passes_a_trigger(string wall, bool ballTrigger, bool wallTrigger, bool stops)
    {
        var host = Host(() =>
        {
            Physics2D.gravity = Vector2.Zero;
            if (wall == "edge") Shape<EdgeCollider2D>("Wall", 3, 0).points = [new(0, -2), new(0, 2)];
            else Shape<BoxCollider2D>("Wall", 3, 0).size = new Vector2(0.2f, 4);
            GameObject.Find("Wall")!.GetComponent<Collider2D>()!.isTrigger = wallTrigger;
            Ball("Ball", -1, 0, trigger: ballTrigger).velocity = new Vector2(4, 0);
        });
        // A collider without a body follows its object when it moves.
        host.Get("Wall").transform.position = Vector3.Zero;
        // Unhindered, the ball goes from -1 to 3 in this second at 4 units a second. A wall left
        // at its first place, x = 3, would hold it near 2.8, outside both accepted ranges.
        host.Seconds(1);
        var x = host.Get("Ball").transform.position.X;
        // The box is 0.2 wide and centred on 0, so its near face is at -0.1; an edge has no
        // thickness.
        var wallFace = wall == "edge" ? 0f : -0.1f;
        // The centre rests one radius, 0.2, before the face: about -0.2 at the edge and -0.3 at
        // the box, with a little more room on the near side than for sinking in.
        if (stops) Assert.InRange(x, wallFace - 0.2f - 0.05f, wallFace - 0.2f + 0.02f);
        else Assert.InRange(x, 2.9f, 3.1f);
    }

    [Theory]
    [InlineData("edge")]
    [InlineData("box")]
    public void A_ball_fast_enough_to_pass_a_thin_wall_in_one_step_still_stops_at_it(string wall)
    {
        var host = Host(() =>
        {
            Physics2D.gravity = Vector2.Zero;
            if (wall == "edge") Shape<EdgeCollider2D>("Wall", 0, 0).points = [new(0, -2), new(0, 2)];
            else Shape<BoxCollider2D>("Wall", 0, 0).size = new Vector2(0.05f, 4);
            // A step and a half of travel a frame: far from the wall at first, then through it in one step.
            Ball("Ball", -4, 0).velocity = new Vector2(90, 0);
        });
        // Half a second at 90 units a second would carry a ball that missed the wall to about x =
        // 41.
        host.Seconds(0.5);
        // One range serves both walls: the centre belongs near -0.2 at the edge and near -0.225 at
        // the box, whose face is at -0.025.
        Assert.InRange(host.Get("Ball").transform.position.X, -0.3f, -0.15f);
    }

    [Fact]
    public void Overlap_queries_see_enabled_colliders_on_active_objects_within_the_mask()
    {
        var host = Host(() =>
        {
            Shape<CircleCollider2D>("Plain", 0, 0).radius = 0.2f;
            // A UI-sized parent: 192 local units to the world unit.
            var canvas = new GameObject("Scaled");
            canvas.transform.LocalScale = new Vector3(1 / 192f, 1 / 192f, 1);
            var deco = Shape<CircleCollider2D>("Deco", 0.3f * 192, 0, canvas.transform);
            // 48 local units are 0.25 in the world and the centre is at 0.3, so the circle begins
            // 0.05 from the origin. A query of radius 0.1 reaches it and one of 0.01 does not.
            deco.radius = 48;
            deco.gameObject.layer = LayerMask.NameToLayer("Decoration");
            Shape<CircleCollider2D>("Off", 0, 0.1f).enabled = false;
            Shape<CircleCollider2D>("Hidden", 0, 0).gameObject.SetActive(false);
            Shape<CircleCollider2D>("Far", 2, 2).radius = 0.2f;
            var tilted = Shape<BoxCollider2D>("Tilted", 0, -1);
            tilted.size = new Vector2(1, 0.2f);
            // Turned by 90 degrees, the 1 by 0.2 box stands upright: x from -0.1 to 0.1 and y from
            // -1.5 to -0.5. That is why (0, -1.45) hits and (0.4, -1) misses.
            tilted.transform.LocalRotation = 90;
        });
        var everything = LayerMask.Everything;
        var deco = LayerMask.GetMask("Decoration");
        var cases = new (Vector2 point, float radius, int mask, string[] expected)[]
        {
            (Vector2.Zero, 0.1f, everything, ["Deco", "Plain"]),
            (Vector2.Zero, 0.1f, deco, ["Deco"]),
            (Vector2.Zero, 0.01f, everything, ["Plain"]),
            (Vector2.Zero, 0.1f, LayerMask.GetMask("Default"), ["Plain"]),
            (new(0, -1.45f), 0f, everything, ["Tilted"]),
            (new(0.4f, -1), 0f, everything, []),
        };
        foreach (var (point, radius, mask, expected) in cases)
            Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(point, radius, mask)));

        // Switching both on shows that they were left out for their state and not for their
        // position.
        host.Get("Off").GetComponent<Collider2D>()!.enabled = true;
        host.Engine.Scenes.Active.Roots.Single(r => r.name == "Hidden").SetActive(true);
        Assert.Equal(["Deco", "Hidden", "Off", "Plain"], Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f)));
        host.Get("Plain").SetActive(false);
        Assert.Equal(["Deco", "Hidden", "Off"], Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f)));
    }

    [Fact]
    public void Hits_come_topmost_first_in_drawing_order()
    {
        var host = Host(() =>
        {
            var pile = new GameObject("Pile");
            Shape<CircleCollider2D>("Under", 0, 0, pile.transform);
            Shape<CircleCollider2D>("Over", 0, 0, pile.transform);
        });
        Assert.Equal("Over", Physics2D.OverlapPoint(Vector2.Zero)!.name);
        // The last sibling is drawn on top, so this swaps the order without moving either circle.
        host.Get("Under").transform.SetAsLastSibling();
        Assert.Equal(["Under", "Over"], Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f).Select(c => c.name));
    }

    [Fact]
    public void A_sleeping_body_stays_put_until_woken()
    {
        Rigidbody2D rb = null!;
        var host = Host(() => rb = Ball("Ball", 0, 0));
        // Put to sleep before the first frame is stepped, so gravity has had no time to move it
        // and exactly 0 can be expected below.
        rb.Sleep();
        host.Frames(30);
        Assert.True(rb.IsSleeping());
        Assert.Equal(0f, rb.transform.position.Y);
        rb.WakeUp();
        Assert.True(rb.IsAwake());
        host.Frames(30);
        // Half a second of the default gravity: about 1.2 units down.
        Assert.InRange(rb.transform.position.Y, -1.4f, -1.0f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        Rigidbody2D pusher = null!, ball = null!;
        var host = Host(() =>
        {
            Physics2D.gravity = Vector2.Zero;
            var box = Shape<BoxCollider2D>("Pusher", -1, 0);
            box.size = new Vector2(0.5f, 1);
            pusher = box.gameObject.AddComponent<Rigidbody2D>();
            pusher.bodyType = RigidbodyType2D.Kinematic;
            ball = Ball("Ball", 0, 0);
        });
        // 60 steps of 0.05 move the pusher 3 units, from -1 to 2, and each is followed by a frame
        // so that physics sees the motion bit by bit.
        for (var i = 0; i < 60; i++)
        {
            pusher.transform.position += new Vector3(0.05f, 0, 0);
            host.Frames();
        }
        Assert.True(Vector2.Distance(new Vector2(2, 0), pusher.position) < 1e-3f, pusher.position.ToString());
        // The pusher's right face ends at 2.25 and the ball's radius is 0.2, so its centre belongs
        // at 2.45 or beyond; 0.15 allows an overlap of 0.05.
        Assert.True(ball.transform.position.X > 2 + 0.25f + 0.15f, ball.transform.position.ToString());
    }

    [Fact]
    public void A_drag_on_a_collider_reaches_its_parent_until_the_collider_is_switched_off()
    {
        DragProbe probe = null!;
        BoxCollider2D stick = null!;
        var host = Host(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var holder = new GameObject("Holder");
            // The probe sits on the parent and the collider on the child, so events have to travel
            // up to be recorded.
            probe = holder.AddComponent<DragProbe>();
            stick = Shape<BoxCollider2D>("Stick", 1, -2, holder.transform);
            stick.size = new Vector2(0.6f, 0.6f);
        });
        host.Frames();
        // The stick covers x 0.7 to 1.3 and y -2.3 to -1.7, so this point is inside it but off its
        // centre.
        var from = ScreenGeometry.WorldToScreen(new Vector3(1.2f, -2.1f, 0));
        host.Drag(from, from + new Vector2(80, 40), 0.1);
        Assert.Equal("begin", probe.Got[0]);
        Assert.Contains("drag", probe.Got);
        Assert.Equal("end", probe.Got[^1]);

        // Emptied so that the second drag, over the same path, is judged by its own events.
        probe.Got.Clear();
        stick.enabled = false;
        host.Drag(from, from + new Vector2(80, 40), 0.1);
        Assert.Empty(probe.Got);
    }

    sealed class PressProbe : Component, IPointerDownHandler, IPointerExitHandler
    {
        public int Exits;
        public void OnPointerDown(PointerEventData data) { }
        public void OnPointerExit(PointerEventData data) => Exits++;
    }

    /// <summary>
    /// Pairs the change made under the finger with the number of exits expected; the first row has
    /// no branch in the switch and serves as the control.
    /// </summary>
    public static TheoryData<string, int> StillOverACollider => new()
    {
        { "nothing changes", 0 },
        { "the ball rolls away", 1 },
        { "the ball shrinks", 1 },
        { "a ball comes over it", 1 },
        { "the ball goes to a layer pointers ignore", 1 },
    };

    [Theory]
    [MemberData(nameof(StillOverACollider))]
    public void A_finger_held_still_on_a_collider_lets_go_when_the_collider_under_it_changes(string change, int exits)
    {
        PressProbe probe = null!;
        CircleCollider2D ball = null!;
        var host = Host(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            ball = Shape<CircleCollider2D>("Ball", 0, 0);
            ball.radius = 0.5f;
            probe = ball.gameObject.AddComponent<PressProbe>();
        });
        host.Frames();
        // 0.3 from the centre is inside the radius of 0.5 but outside the 0.2 it shrinks to, so
        // shrinking alone uncovers the finger.
        var at = ScreenGeometry.WorldToScreen(new Vector3(0.3f, 0, 0));
        host.PointerDown(at);
        host.Frames(10);
        switch (change)
        {
            case "the ball rolls away":
                ball.transform.position = new Vector3(2, 0, 0);
                break;
            case "the ball shrinks":
                ball.radius = 0.2f;
                break;
            case "a ball comes over it":
                // The new circle carries no probe and covers the same spot, so the ball is no
                // longer the topmost hit although it has not changed.
                Shape<CircleCollider2D>("Over", 0, 0).radius = 0.5f;
                break;
            case "the ball goes to a layer pointers ignore":
                ball.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");
                break;
        }
        host.Frames(10);
        // Counted before the finger is lifted, so nothing that lifting causes is mixed in.
        Assert.Equal(exits, probe.Exits);
        host.PointerUp(at);
        host.Frames();
    }
}
