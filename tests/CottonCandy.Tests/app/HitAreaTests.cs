/*
 * Walks the game's screens and pop-ups, measures each live button's touch area in canvas units and
 * looks for a picture on it. Measure does this for the screen as it stands, using HitBox and
 * HasPicture, and adds offenders to lists that the tests check at the end. EveryPopUp opens a
 * scene's menus one by one and measures each. A small fixture scene first shows that the walk does
 * catch bad buttons, since empty lists would otherwise prove little.
 */
using CottonCandy.App;
using CottonCandy.Eating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;
using CottonCandy.Tests.Decorating;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.App;

/// <summary>
/// Every control a child can press, on every screen, stage and pop-up, is at least 120 canvas
/// units across where it takes touches, and shows a picture, not only words.
/// </summary>
[Collection("Game")]
public class HitAreaTests
{
    public const float MinSize = SceneKit.MinTouchSize;

    /// <summary>
    /// Measure fills these lists across a whole test. xUnit creates a new instance for each test,
    /// so they start empty.
    /// </summary>
    readonly List<string> small = [];
    readonly List<string> wordsOnly = [];
    readonly HashSet<(string, Button)> seen = [];

    /// <summary>The canvas-unit box of every touchable graphic of a button (nested buttons apart).</summary>
    static Rect? HitBox(Button button)
    {
        Rect? box = null;
        void Walk(GameObject o)
        {
            if (!o.activeInHierarchy) return;
            // The walk stops at a nested button, whose graphics take touches for that button and
            // would make this one look larger.
            if (o != button.gameObject && o.GetComponent<Button>() != null) return;
            foreach (var c in o.Components)
                if (c is Graphic { enabled: true, raycastTarget: true } g)
                {
                    // Uses the raycast rectangle, not the drawn one, so padding around a picture
                    // counts as touch area.
                    var r = FocusNavigator.ScreenRect(g.rectTransform, g.RaycastRect);
                    // Grows the box to cover both rectangles: spans of 10 to 60 and 40 to 120 give
                    // 10 to 120, a width of 110.
                    box = box is { } b ? new Rect(MathF.Min(b.x, r.x), MathF.Min(b.y, r.y), MathF.Max(b.xMax, r.xMax) - MathF.Min(b.x, r.x), MathF.Max(b.yMax, r.yMax) - MathF.Min(b.y, r.y)) : r;
                }
            foreach (var child in o.transform.Children) Walk(child.gameObject);
        }
        Walk(button.gameObject);
        // Null means that no active graphic takes touches, and Measure passes over such a button.
        if (box is not { } found) return null;
        // Turns pixels into canvas units. On a screen half the reference height k is 2, so 60
        // pixels count as 120 units.
        var k = Canvas.ReferenceHeight / CottonCandy.Platform.Core.Screen.height;
        return new Rect(found.x * k, found.y * k, found.width * k, found.height * k);
    }

    /// <summary>
    /// True as soon as one active object in the tree shows an image with a sprite or a raw image
    /// with a texture. Unlike HitBox, it also looks inside nested buttons.
    /// </summary>
    static bool HasPicture(GameObject o)
    {
        if (!o.activeInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is Image { enabled: true, sprite: not null } or RawImage { enabled: true, texture: not null }) return true;
        foreach (var child in o.transform.Children)
            if (HasPicture(child.gameObject)) return true;
        return false;
    }

    /// <summary>Measures every live button as the screen stands.</summary>
    void Measure(HeadlessHost host, string where)
    {
        var live = host.Engine.LiveComponents;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is not Button { isActiveAndEnabled: true } button || HitBox(button) is not { } box) continue;
            var name = where + ": " + Path(button.gameObject);
            // A button is judged once for each place. The same button under another place name is
            // measured again, because its size or picture may have changed.
            if (!seen.Add((where, button))) continue;
            // The half unit absorbs rounding, so 119.5 still passes for 120.
            if (box.width < MinSize - 0.5f || box.height < MinSize - 0.5f) small.Add(name + " " + box.width.ToString("0") + " x " + box.height.ToString("0"));
            if (!HasPicture(button.gameObject)) wordsOnly.Add(name);
        }
    }

    static string Path(GameObject o) => o.transform.parent is { } p ? Path(p.gameObject) + "/" + o.name : o.name;

    /// <summary>Opens every pop-up of the scene in turn and measures it.</summary>
    void EveryPopUp(HeadlessHost host, string where)
    {
        var manager = host.Get("Canvas").GetComponent<MenuManager>()!;
        var menus = new List<GameObject>();
        // Gathers the menus before any is opened, so opening and closing them can't disturb the
        // walk.
        foreach (var root in host.Engine.Scenes.Active.Roots)
            Collect(root, menus);
        foreach (var menu in menus)
        {
            manager.ShowPopUpMenu(menu);
            host.Seconds(0.6);
            Measure(host, where + " " + menu.name);
            // Each menu is closed and given time before the next opens, so that two do not
            // overlap.
            manager.ClosePopUpMenu(menu);
            host.Seconds(0.6);
        }
    }

    /// <summary>
    /// Goes through inactive objects as well, because a closed pop-up must be found before it can
    /// be opened. It continues below a menu, so nested ones are included.
    /// </summary>
    static void Collect(GameObject o, List<GameObject> menus)
    {
        if (o.GetComponent<Menu>() != null) menus.Add(o);
        foreach (var child in o.transform.Children) Collect(child.gameObject, menus);
    }

    /// <summary>
    /// Receives the fixture buttons' presses by method name and counts them.
    /// </summary>
    sealed class Noop : Component
    {
        public int Presses;
        public void Press() => Presses++;
    }

    [Fact]
    public void The_walk_finds_a_small_control_and_one_with_words_only()
    {
        var host = TestHosts.WithScenes(("S", _ =>
        {
            SceneKit.MainCamera();
            var canvas = SceneKit.Canvas("Canvas");
            var target = canvas.AddComponent<Noop>();
            // The button takes touches only on its 100-unit picture, so it must be reported.
            // "Padded" below has the same picture size, but PushButton gives it a larger touch
            // area.
            var tiny = SceneKit.Picture("Small", canvas.transform, "ui/button-play", 0, 300, 100);
            tiny.raycastTarget = true;
            tiny.gameObject.AddComponent<Button>();
            SceneKit.PushButton("Padded", canvas.transform, "ui/button-play", 300, 300, 100, target, nameof(Noop.Press));
            var words = SceneKit.Node("Words", canvas.transform, 0, -300, 300, 150);
            // An image without a sprite takes touches but is no picture, so this button is large
            // enough and fails only for having words alone.
            words.AddComponent<Image>().color = Color.clear;
            words.AddComponent<Button>();
            SceneKit.Label("Label", words.transform, "Go", 0, 0, 300, 150, 60, Color.white);
            SceneKit.PushButton("Big", canvas.transform, "ui/button-play", 0, 0, 200, target, nameof(Noop.Press));
        })).Start("S");
        host.Frames();
        Measure(host, "fixture");
        Assert.Equal(["fixture: Canvas/Small 100 x 100"], small);
        Assert.Equal(["fixture: Canvas/Words"], wordsOnly);
        // A button made small still takes a finger 58 units out from its middle, beyond its 50-unit picture.
        var k = CottonCandy.Platform.Core.Screen.height / Canvas.ReferenceHeight;
        host.Tap(ScreenGeometry.CentreOnScreen(host.Get("Padded")) + new Vector2(58, -58) * k);
        Assert.Equal(1, host.Get("Canvas").GetComponent<Noop>()!.Presses);
    }

    [Fact]
    public void Every_control_on_every_screen_is_big_enough_and_shows_a_picture()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        host.Seconds(1);
        Measure(host, "home");
        EveryPopUp(host, "home");

        // A second game, started at the shapes, is played on through sticks and flavours to the
        // machine.
        var (play, gameplay) = MakingSteps.AtShapes();
        Measure(play, "shapes");
        EveryPopUp(play, "gameplay");
        play.Tap("ShapeButton1");
        // Waits until the new screen is there and the old one gone, so the buttons measured next
        // belong to the new stage alone.
        Assert.True(play.RunUntil(() => play.Find("StickScreen") != null && play.Find("ShapeScreen") == null, 600));
        play.Seconds(1.5);
        Measure(play, "sticks");
        play.Tap("StickButton1");
        Assert.True(play.RunUntil(() => play.Find("FlavorScreen") != null && play.Find("StickScreen") == null, 600));
        play.Seconds(1.5);
        Measure(play, "flavours");
        play.Tap("FlavorButton1");
        Assert.True(play.RunUntil(() => gameplay.ButtonMachineOn.enabled, 1200));
        Measure(play, "machine");

        var (deco, menu, _) = DecoratingSteps.AtStage1();
        for (var group = 1; group <= 7; group++)
        {
            // Groups 1 to 3 are opened before the first press of ButtonNext and groups 4 to 7
            // after it.
            if (group == 4)
            {
                deco.Tap("ButtonNext");
                deco.Seconds(0.6);
            }
            DecoratingSteps.OpenGroup(deco, group);
            Measure(deco, "decorating group " + group);
            // Placing an item can change which controls show, so each group is measured before and
            // after.
            DecoratingSteps.TapItem(deco, menu, 0);
            deco.Seconds(0.6);
            Measure(deco, "decorating group " + group + " placed");
        }
        deco.Tap("ButtonNext");
        Assert.True(deco.RunUntil(() => deco.SceneName == SceneNames.Gameplay2, 600));
        deco.Seconds(1.5);
        Measure(deco, "eating");
        EveryPopUp(deco, "eating");

        // Guards against a walk that found next to nothing. It counts pairs of place and button,
        // so a button seen in two places counts twice.
        Assert.True(seen.Count > 40, "only " + seen.Count + " controls were seen");
        // Checked only after the whole walk, so one failing run lists all the offenders it found.
        Assert.True(small.Count == 0, "too small to hit:\n" + string.Join("\n", small));
        Assert.True(wordsOnly.Count == 0, "words without a picture:\n" + string.Join("\n", wordsOnly));
    }
}
