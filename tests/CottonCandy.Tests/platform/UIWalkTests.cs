/*
 * Tests the cached list of UI draw items by two measures: the Walks counter, which tells whether
 * the tree was walked again, and a comparison with a list collected anew by UITree.Collect. Build
 * makes a small tree with one of each thing a change can touch. One test leaves that tree alone,
 * one applies a single named change to it, and the last compares the lists on every frame while
 * the real game goes from home into play. Counts are read before Current is asked for where no
 * walk is expected, since Current may itself walk.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// The kept walk of the UI tree that the event system and the renderer share: not walked again
/// while the tree holds still, walked again after any change that moves what is drawn or touched,
/// and always the same as a fresh walk.
/// </summary>
[Collection("Game")]
public class UIWalkTests
{
    /// <summary>
    /// Handles to the parts that the tests change, so that no test has to search the scene.
    /// </summary>
    sealed record Tree(HeadlessHost Host, Canvas Canvas, CanvasGroup Group, Button Button, RectMask2D Mask, Image Front, Image Back, GameObject Strip);

    /// <summary>A canvas with a group holding a button, and a masked strip of two pictures.</summary>
    static Tree Build()
    {
        Tree? tree = null;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var root = new GameObject("Canvas", ui: true);
            var canvas = Canvas.On(root);
            var group = new GameObject("Group", ui: true, parent: root.transform);
            var g = group.AddComponent<CanvasGroup>();
            var button = new GameObject("Button", ui: true, parent: group.transform);
            button.AddComponent<Image>();
            var b = button.AddComponent<Button>();
            var strip = new GameObject("Strip", ui: true, parent: root.transform);
            strip.rectTransform!.sizeDelta = new Vector2(600, 200);
            var mask = strip.AddComponent<RectMask2D>();
            var back = new GameObject("Back", ui: true, parent: strip.transform).AddComponent<Image>();
            var front = new GameObject("Front", ui: true, parent: strip.transform).AddComponent<Image>();
            // The host does not exist yet while its own scene is being built, so its place stays
            // null until the copy made below.
            tree = new Tree(null!, canvas, g, b, mask, front, back, strip);
        })).Start("S");
        // Lets the first walks happen before a test takes its starting count.
        host.Frames(3);
        return tree! with { Host = host };
    }

    static UIWalk WalkOf(HeadlessHost host) => host.Engine.GetSystem<EventSystem>()!.Walk;

    /// <summary>
    /// Equal means the same items in the same order, so a change of sibling order counts as a
    /// difference. The message lists names and alphas from both sides.
    /// </summary>
    static void AssertAsFresh(HeadlessHost host, IReadOnlyList<DrawItem> kept, string when)
    {
        var fresh = new List<DrawItem>();
        UITree.Collect(host.Engine, fresh);
        Assert.True(fresh.SequenceEqual(kept), "the kept walk differs from a fresh one " + when + ": "
            + string.Join(", ", kept.Select(i => i.Element.name + " " + i.GroupAlpha)) + " against " + string.Join(", ", fresh.Select(i => i.Element.name + " " + i.GroupAlpha)));
    }

    [Fact]
    public void Still_frames_walk_the_tree_no_more()
    {
        var tree = Build();
        var walk = WalkOf(tree.Host);
        var before = walk.Walks;
        tree.Host.Frames(30);
        // Thirty frames without a change must add nothing to the counter.
        Assert.Equal(before, walk.Walks);
        AssertAsFresh(tree.Host, walk.Current(tree.Host.Engine), "after still frames");
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below; a name without one would change
    /// nothing and fail on the walk count.
    /// </summary>
    public static TheoryData<string> Changes => [
        "group alpha", "group blocks touches", "group off", "button pressed", "button moved while pressed", "mask moved", "mask resized",
        "picture off", "object off", "sibling order", "picture added", "picture destroyed", "object destroyed", "reparented", "canvas order", "canvas capture only",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_moves_what_is_drawn_or_touched_walks_again(string change)
    {
        var tree = Build();
        var (host, walk) = (tree.Host, WalkOf(tree.Host));
        // The press is a change in itself, so it is made and walked before the count is taken.
        // Only the move is then left to cause the new walk.
        if (change == "button moved while pressed")
        {
            tree.Button.pressDepth = 1;
            host.Frames();
        }
        var before = walk.Walks;
        switch (change)
        {
            case "group alpha": tree.Group.alpha = 0.5f; break;
            case "group blocks touches": tree.Group.blocksRaycasts = false; break;
            case "group off": tree.Group.enabled = false; break;
            case "button pressed": tree.Button.pressDepth = 0.5f; break;
            case "button moved while pressed": tree.Button.transform.LocalPosition = new Vector3(40, 0, 0); break;
            case "mask moved": tree.Strip.transform.LocalPosition = new Vector3(0, 300, 0); break;
            case "mask resized": tree.Strip.rectTransform!.sizeDelta = new Vector2(300, 200); break;
            case "picture off": tree.Front.enabled = false; break;
            case "object off": tree.Front.gameObject.SetActive(false); break;
            case "sibling order": tree.Front.transform.SetAsFirstSibling(); break;
            case "picture added": new GameObject("Added", ui: true, parent: tree.Strip.transform).AddComponent<Image>(); break;
            // Removes only the Image component and leaves its object in the tree; the next case
            // removes the whole object.
            case "picture destroyed": GameObject.Destroy(tree.Back); break;
            case "object destroyed": GameObject.Destroy(tree.Back.gameObject); break;
            case "reparented": tree.Front.transform.SetParent(tree.Group.transform); break;
            case "canvas order": tree.Canvas.sortingOrder = 5; break;
            case "canvas capture only": tree.Canvas.captureOnly = true; break;
        }
        // A destroy is done at the frame's end, after the frame's walks: asked for now, the walk sees it.
        host.Frames();
        var now = walk.Current(host.Engine);
        // Asks for more walks, not exactly one more, as both the frame and the Current call may
        // have walked.
        Assert.True(walk.Walks > before, change + " left the kept walk standing");
        AssertAsFresh(host, now, "after " + change);
        // And once changed, it holds still again.
        var after = walk.Walks;
        host.Frames(5);
        Assert.Equal(after, walk.Walks);
    }

    [Fact]
    public void On_the_road_from_home_into_the_game_the_kept_walk_is_always_a_fresh_one()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        var walk = WalkOf(host);
        var inGame = 0;
        // Ends after 90 frames in the gameplay scene; the limit of 600 keeps the loop finite if
        // that scene is never reached.
        for (var frame = 0; frame < 600 && inGame < 90; frame++)
        {
            // By now 120 frames of the home scene have been compared.
            if (frame == 120) host.Tap("ButtonPlay");
            host.Frames();
            AssertAsFresh(host, walk.Current(host.Engine), "at frame " + frame + " in " + host.SceneName);
            if (host.SceneName == SceneNames.Gameplay) inGame++;
        }
        // Fails if the limit ran out first, so the test cannot pass on home frames alone.
        Assert.Equal(90, inGame);
    }
}
