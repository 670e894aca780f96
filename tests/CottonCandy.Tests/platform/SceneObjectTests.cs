/*
 * Checks how game objects, components and transforms behave when a whole scene runs on a headless
 * host. Each test hands the host a named scene builder, starts it, steps frames and reads the
 * outcome through the host, the objects or the small probe components nested here. Lifecycle
 * writes to one list shared by its instances, so a test that reads that list clears it before
 * building its scene. Much of what is pinned down is timing: what has happened when the builder
 * returns, straight after a call, and a frame later.
 */
using CottonCandy.Platform.Core;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class SceneObjectTests
{
    /// <summary>
    /// Writes every callback to one list as Tag plus callback name, so the order shows across
    /// instances. Partner and Children give the clone test a single reference and a list of
    /// references to follow into the copy.
    /// </summary>
    sealed class Lifecycle : Component
    {
        public static readonly List<string> Calls = [];
        public string Tag = "";
        public GameObject? Partner;
        public List<Transform> Children = [];

        protected override void Awake() => Calls.Add(Tag + ".Awake");
        protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected override void Start() => Calls.Add(Tag + ".Start");
        protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    sealed class Receiver : Component
    {
        public readonly List<object?> Got = [];
        public void Hello() => Got.Add("hello");
        public void WithArg(int n) => Got.Add(n);
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_a_built_scene_wakes_whole()
    {
        Lifecycle.Calls.Clear();
        var host = TestHosts.WithScenes(("S", _ =>
        {
            // AddComponent inside a builder does not wake the component: Awake waits until the
            // builder is done, so a Tag set on the next line is already part of the recorded name.
            var a = new GameObject("A").AddComponent<Lifecycle>();
            a.Tag = "a";
            // Settings given after creation are in place before the scene wakes.
            Assert.Empty(Lifecycle.Calls);
        })).Start("S");
        // Starting the host wakes and enables the component, but Start is held back until a frame
        // has run.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Lifecycle.Calls);
        host.Frames();
        Assert.Equal("a.Start", Lifecycle.Calls[^1]);
        var a = host.Get("A");
        a.SetActive(false);
        a.SetActive(true);
        // Destroy is deferred: the object can still be found right after the call and is gone once
        // the next frame has run.
        GameObject.Destroy(a);
        Assert.NotNull(host.Find("A"));
        host.Frames();
        Assert.Null(host.Find("A"));
        // Switching off and on again adds one OnDisable and one OnEnable but repeats neither Awake
        // nor Start, and destroying an active object disables it before OnDestroy.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, Lifecycle.Calls);
    }

    /// <summary>
    /// Shows whether its Start has run and, when Wakes is set, activates another object from inside
    /// that Start, so the waking happens in the middle of a frame's starts.
    /// </summary>
    sealed class Starter : Component
    {
        public bool Started;
        public GameObject? Wakes;
        protected override void Start()
        {
            Started = true;
            Wakes?.SetActive(true);
        }
    }

    [Theory]
    [InlineData("activated")]
    [InlineData("enabled")]
    [InlineData("parent activated")]
    [InlineData("moved under an active parent")]
    [InlineData("woken by a start after it")]
    public void A_component_waiting_while_asleep_starts_the_frame_after_it_is_woken_however_long_it_slept(string how)
    {
        Starter waiting = null!;
        GameObject sleepingParent = null!, awakeParent = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            awakeParent = new GameObject("Awake");
            sleepingParent = new GameObject("Asleep");
            var o = new GameObject("Waiting", parent: sleepingParent.transform);
            waiting = o.AddComponent<Starter>();
            if (how == "activated" || how == "woken by a start after it") sleepingParent.SetActive(true);
            if (how == "activated" || how == "woken by a start after it") o.SetActive(false);
            // Here the object is active all the way up and the component's own switch is what
            // keeps it asleep.
            if (how == "enabled") { sleepingParent.SetActive(true); waiting.enabled = false; }
            // The object itself stays active in these two cases; it sleeps because of its parent,
            // so waking it means waking the parent or leaving it.
            if (how == "parent activated" || how == "moved under an active parent") sleepingParent.SetActive(false);
            // The waker is created after the waiting component, so its Start wakes an object whose
            // turn may already have passed in that frame.
            if (how == "woken by a start after it") new GameObject("Waker").AddComponent<Starter>().Wakes = o;
        })).Start("S");
        // The waker acts in the first frame, so this case has no long sleep to check and takes the
        // other branch.
        if (how != "woken by a start after it")
        {
            // A long sleep shows that a pending Start is neither run early nor dropped while its
            // object is inactive.
            host.Frames(30);
            Assert.False(waiting.Started, "started while asleep");
            switch (how)
            {
                case "activated": waiting.gameObject.SetActive(true); break;
                case "enabled": waiting.enabled = true; break;
                case "parent activated": sleepingParent.SetActive(true); break;
                case "moved under an active parent": waiting.transform.SetParent(awakeParent.transform); break;
            }
            host.Frames();
            Assert.True(waiting.Started, "not started the frame after it was " + how);
        }
        else
        {
            // One frame for the waker's Start and one more for the Start it made possible.
            host.Frames(2);
            Assert.True(waiting.Started, "not started the frame after a later start woke it");
        }
    }

    /// <summary>The world matrix made afresh from every local placement up the chain.</summary>
    static System.Numerics.Matrix4x4 Fresh(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts first:
        // scale, then turn, then move. LocalRotation is in degrees and CreateRotationZ takes
        // radians.
        var local = System.Numerics.Matrix4x4.CreateScale(t.LocalScale) * System.Numerics.Matrix4x4.CreateRotationZ(t.LocalRotation * MathF.PI / 180f) * System.Numerics.Matrix4x4.CreateTranslation(t.LocalPosition);
        // The parent's matrix goes on the right because it acts after the local one. For the child
        // below, local (0.5, -1) turned by the parent's 30 degrees is about (0.933, -0.616), and
        // the grandparent's (1, 2) brings it to about (1.933, 1.384).
        return t.parent is null ? local : local * Fresh(t.parent);
    }

    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("itself moved")]
    [InlineData("moved to another parent")]
    [InlineData("moved to another parent, placement kept")]
    [InlineData("made a root")]
    [InlineData("parent destroyed, then a root")]
    [InlineData("placed where it stood")]
    public void A_kept_world_placement_follows_every_change_up_its_chain(string change)
    {
        Transform grand = null!, parent = null!, other = null!, child = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            grand = new GameObject("Grand").transform;
            grand.LocalPosition = new Vector3(1, 2, 0);
            parent = new GameObject("Parent", parent: grand).transform;
            parent.LocalRotation = 30;
            other = new GameObject("Other").transform;
            other.LocalScale = new Vector3(2, 3, 1);
            child = new GameObject("Child", parent: parent).transform;
            child.LocalPosition = new Vector3(0.5f, -1, 0);
        })).Start("S");
        host.Frames();
        // Asked for once before the change, so that it is kept.
        Assert.Equal(Fresh(child), child.LocalToWorld);
        // Each case alters one link of the chain after the matrix was read, so a kept matrix that
        // is not renewed would differ from the fresh one.
        switch (change)
        {
            case "grandparent moved": grand.LocalPosition = new Vector3(-3, 4, 0); break;
            case "parent turned": parent.LocalRotation = 75; break;
            case "parent scaled": parent.LocalScale = new Vector3(0.5f, 2, 1); break;
            // A world position has to be turned into a local one through the parent. The check
            // then rebuilds the matrix from that local value, so it tests that the two agree, not
            // that the child stands at (7, 7).
            case "itself moved": child.position = new Vector3(7, 7, 0); break;
            // The local values stay as they are and take on a new meaning: under Other's scale of
            // (2, 3) the child's (0.5, -1) becomes an offset of (1, -3).
            case "moved to another parent": child.SetParent(other, worldPositionStays: false); break;
            case "moved to another parent, placement kept": child.SetParent(other); break;
            case "made a root": child.SetParent(null, worldPositionStays: false); break;
            case "parent destroyed, then a root":
                // The child leaves first, so the destroyed parent is no longer in its chain and
                // its matrix must come from its own placement alone.
                child.SetParent(null);
                host.Engine.DestroyNow(parent.gameObject);
                break;
            // The place is written back through the parent, and whatever local position that
            // yields, the matrix must match it.
            case "placed where it stood": child.position = child.position; break;
        }
        // Compared without a tolerance and before any frame runs: the matrix has to be right at
        // once, and LocalToWorld has to round just as Fresh does.
        Assert.Equal(Fresh(child), child.LocalToWorld);
        // A frame in between shows that the engine's own work leaves the matrix in step as well.
        host.Frames();
        Assert.Equal(Fresh(child), child.LocalToWorld);
    }

    [Fact]
    public void Objects_are_found_by_name_and_path_only_while_active()
    {
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var canvas = new GameObject("Canvas");
            var menu = new GameObject("Menu", parent: canvas.transform);
            new GameObject("Button", parent: menu.transform);
            new GameObject("Hidden", parent: menu.transform).SetActive(false);
        })).Start("S");
        Assert.Equal("Canvas/Menu/Button", host.Get("Button").ToString());
        Assert.NotNull(host.Find("Canvas/Menu/Button"));
        // The host's search passes over inactive objects, whether asked by name or by full path.
        Assert.Null(host.Find("Hidden"));
        Assert.Null(host.Find("Canvas/Menu/Hidden"));
        var menuT = host.Get("Menu").transform;
        // A search from a transform does reach inactive children, which is how other code gets
        // hold of a hidden object to show it.
        Assert.Equal("Hidden", menuT.Find("Hidden")!.gameObject.name);
        // Inactive children keep their place in the sibling order: Button is 0 and Hidden is 1
        // until it is moved to the front.
        Assert.Equal("Hidden", menuT.GetChild(1).gameObject.name);
        menuT.GetChild(1).SetAsFirstSibling();
        Assert.Equal(0, menuT.Find("Hidden")!.GetSiblingIndex());
    }

    [Fact]
    public void A_path_is_found_below_any_object_and_a_leading_slash_anchors_it_at_a_root()
    {
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var canvas = new GameObject("Canvas");
            var popUps = new GameObject("PopUps", parent: canvas.transform);
            new GameObject("PopUpRate", parent: popUps.transform);
            // An inactive twin earlier in the tree must not hide the active one.
            var other = new GameObject("Other", parent: canvas.transform);
            other.SetActive(false);
            new GameObject("DailyReward", parent: new GameObject("PopUps", parent: other.transform).transform);
            // This is a second PopUps beside the first, which holds just PopUpRate. Finding
            // PopUps/DailyReward therefore means going on to later objects of the same name when
            // the first match has no such child.
            new GameObject("DailyReward", parent: new GameObject("PopUps", parent: canvas.transform).transform);
        })).Start("S");
        Assert.Equal("Canvas/PopUps/PopUpRate", host.Get("PopUps/PopUpRate").ToString());
        Assert.Equal("Canvas/PopUps/DailyReward", host.Get("PopUps/DailyReward").ToString());
        Assert.NotNull(host.Find("/Canvas/PopUps/PopUpRate"));
        // A leading slash ties the first name to a root, and PopUps lies below Canvas; without the
        // slash the same path is found.
        Assert.Null(host.Find("/PopUps/PopUpRate"));
        // DailyReward and its PopUps are active themselves, yet the inactive Other above them
        // hides the whole path.
        Assert.Null(host.Find("Other/PopUps/DailyReward"));
        Assert.Equal("Canvas", host.Get("/Canvas").ToString());
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var a = new GameObject("A");
            a.transform.LocalPosition = new Vector3(2, 1, 0);
            a.transform.LocalScale = new Vector3(2, 2, 1);
            a.transform.LocalRotation = 90;
            var b = new GameObject("B");
            b.transform.LocalPosition = new Vector3(1, 1, 0);
        })).Start("S");
        var a = host.Get("A").transform;
        var b = host.Get("B").transform;
        b.SetParent(a);
        // A's inverse gives the local values: the offset from (2, 1) to (1, 1) is (-1, 0), turned
        // back by 90 degrees it is (0, 1), and divided by the scale of 2 it is (0, 0.5). Scale
        // becomes 1 / 2 and rotation 0 - 90.
        AssertNear(new Vector3(1, 1, 0), b.position);
        AssertNear(new Vector3(0, 0.5f, 0), b.LocalPosition);
        Assert.Equal(0.5f, b.LocalScale.X, 4);
        Assert.Equal(-90, b.LocalRotation, 4);
        // The setter must take the same way through a turned and scaled parent, so the value read
        // back has to be the one written.
        b.position = new Vector3(2, 3, 0);
        AssertNear(new Vector3(2, 3, 0), b.position);
    }

    /// <summary>
    /// Turning by 90 degrees in floating point leaves tiny remainders, so places are compared by
    /// distance and not for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4, $"{expected} != {actual}");

    [Fact]
    public void Clones_are_deep_and_their_references_point_into_the_copy()
    {
        Lifecycle.Calls.Clear();
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var t = new GameObject("Template");
            var child = new GameObject("Child", parent: t.transform);
            child.SetActive(false);
            // Not part of the template, so a reference to it must go on pointing at the same
            // object after cloning.
            var outside = new GameObject("Outside");
            var l = t.AddComponent<Lifecycle>();
            l.Tag = "t";
            l.Partner = child;
            l.Children.Add(child.transform);
            l.Children.Add(outside.transform);
        })).Start("S");
        var template = host.Get("Template");
        var copy = GameObject.Instantiate(template, host.Get("Outside").transform);
        var lc = copy.GetComponent<Lifecycle>()!;
        Assert.Equal("t", lc.Tag);
        // A reference to something inside the template is redirected to its counterpart inside the
        // copy.
        Assert.Same(copy.transform.GetChild(0).gameObject, lc.Partner);
        Assert.False(lc.Partner!.activeSelf);
        Assert.Same(copy.transform.GetChild(0), lc.Children[0]);
        Assert.Same(host.Get("Outside").transform, lc.Children[1]);
        // The list is a new one too; if it were shared, redirecting the copy's entries would
        // change the template's.
        Assert.NotSame(template.GetComponent<Lifecycle>()!.Children, lc.Children);
        // One Awake is the template's and the other the copy's. No frame has run since
        // Instantiate, so the copy wakes within that call, and its Tag must have been copied
        // before then or the name would lack the t.
        Assert.Equal(2, Lifecycle.Calls.Count(c => c == "t.Awake"));
    }

    [Fact]
    public void Persistent_objects_survive_loads_and_the_rest_goes()
    {
        Lifecycle.Calls.Clear();
        var host = TestHosts.WithScenes(
            ("One", _ =>
            {
                GameObject.DontDestroyOnLoad(new GameObject("Keeper"));
                new GameObject("Local").AddComponent<Lifecycle>().Tag = "local";
            }),
            ("Two", _ => new GameObject("Other"))).Start("One");
        string? loaded = null;
        host.Engine.Scenes.SceneLoaded += s => loaded = s.name;
        // The load is only requested here: the old scene stays current until the next frame, when
        // the switch is made and SceneLoaded has been raised.
        host.Engine.Scenes.LoadScene("Two");
        Assert.Equal("One", host.SceneName);
        host.Frames();
        Assert.Equal("Two", host.SceneName);
        Assert.Equal("Two", loaded);
        Assert.NotNull(host.Find("Keeper"));
        Assert.NotNull(host.Find("Other"));
        Assert.Null(host.Find("Local"));
        Assert.Contains("local.OnDestroy", Lifecycle.Calls);
        // An unknown scene fails at the call itself, not a frame later, and the message names it.
        var error = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }

    [Fact]
    public void Background_loads_finish_a_frame_later()
    {
        var host = TestHosts.WithScenes(("One", _ => { }), ("Two", _ => { })).Start("One");
        // Takes one frame more than LoadScene: the first leaves the old scene in place and the
        // second makes the switch.
        host.Engine.Scenes.LoadSceneAsync("Two");
        host.Frames();
        Assert.Equal("One", host.SceneName);
        host.Frames();
        Assert.Equal("Two", host.SceneName);
    }

    [Fact]
    public void Messages_reach_live_components_of_active_objects()
    {
        Receiver r = null!;
        var host = TestHosts.WithScenes(("S", _ => r = new GameObject("Cam").AddComponent<Receiver>())).Start("S");
        using var log = TestHosts.CaptureLog();
        var cam = host.Get("Cam");
        cam.SendMessage("Hello");
        cam.SendMessage("WithArg", 7);
        // With requireReceiver off an unanswered message passes silently; the same message with
        // the default logs one line and does not throw.
        cam.SendMessage("Nobody", null, requireReceiver: false);
        Assert.Empty(log.Lines);
        cam.SendMessage("Nobody");
        Assert.Equal(new[] { "SendMessage Nobody has no receiver!" }, log.Lines);
        // The receiver's object is now inactive, so this Hello must not arrive and the list keeps
        // its two earlier entries.
        cam.SetActive(false);
        cam.SendMessage("Hello", null, requireReceiver: false);
        Assert.Equal(new object?[] { "hello", 7 }, r.Got);
    }
}
