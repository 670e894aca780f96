/*
 * Drives the keyboard and pad focus through the real game scenes and checks where it lands, what
 * it presses and when its ring shows. A test starts a scene, wraps the host in a FocusDriver that
 * injects keys or pad states, and then reads the navigator, the ring or the input state. The first
 * key after the focus was hidden only shows it, so many tests spend one press on that before they
 * measure movement. Input reaches the game as frames run, so a check comes after at least one
 * frame.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Tests.App;

/// <summary>The keys' focus on the real screens: where it goes, what it skips, how it presses and when it shows.</summary>
[Collection("Game")]
public class FocusNavigationTests
{
    /// <summary>
    /// Starts the home scene and returns once its cover is open, failing if that does not happen
    /// within the limit of 200.
    /// </summary>
    static HeadlessHost Home()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        Assert.True(host.RunUntil(() => TestGame.CoverState == "Open", 200));
        return host;
    }

    /// <summary>
    /// Lists what the navigator would accept at this moment, in its own order, which the Tab test
    /// uses as the expected walk.
    /// </summary>
    static List<GameObject> Candidates(HeadlessHost host, FocusDriver child) =>
        child.Nav.Candidates(host.Engine.GetSystem<EventSystem>()!.Items).Select(c => c.Target).ToList();

    [Fact]
    public void Tab_walks_every_control_in_reading_order_and_shift_tab_walks_back()
    {
        var host = Home();
        var child = new FocusDriver(host, pad: false);
        child.Press(NavKey.Tab);
        var order = Candidates(host, child);
        Assert.True(order.Count >= 3, "too few controls on the home screen");
        // The first key shows the focus on the control nearest the middle, and moves nothing.
        Assert.Equal("ButtonPlay", child.FocusedName);
        // The walk starts wherever the first key put the focus, so the expected index wraps. With
        // 5 controls and start 2, the third Tab expects (2 + 3) % 5 = 0, and the fifth is back at
        // 2.
        var start = order.IndexOf(child.Nav.Focused!);
        for (var i = 1; i <= order.Count; i++)
        {
            child.Press(NavKey.Tab);
            Assert.Same(order[(start + i) % order.Count], child.Nav.Focused);
        }
        // The full round ended on the start, so one step back is start - 1. Adding the count keeps
        // the index from going negative when start is 0.
        child.Press(NavKey.ShiftTab);
        Assert.Same(order[(start - 1 + order.Count) % order.Count], child.Nav.Focused);
        // Reading order: each one lies lower than, or on the row of and right of, the one before.
        for (var i = 1; i < order.Count; i++)
        {
            var (a, b) = (FocusNavigator.ScreenRect(order[i - 1]).center, FocusNavigator.ScreenRect(order[i]).center);
            // Centres within 40 pixels in height count as one row. After a control at height 500,
            // one at 480 must lie further right, while one at 450 may lie anywhere across.
            Assert.True(b.Y < a.Y + 40 && (b.Y < a.Y - 40 || b.X > a.X), order[i - 1].name + " before " + order[i].name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Arrows_and_the_d_pad_go_to_the_nearest_control_that_way(bool pad)
    {
        var host = TestGame.At(SceneNames.Gameplay);
        host.Seconds(2.5);
        var child = new FocusDriver(host, pad);
        child.FocusOn("ShapeButton1");
        (NavKey key, string to)[] steps = [(NavKey.Right, "ShapeButton2"), (NavKey.Down, "ShapeButton4"), (NavKey.Left, "ShapeButton3"), (NavKey.Up, "ShapeButton1"), (NavKey.Up, "ButtonHome")];
        // Each step starts from the control the last one reached, so the order matters: round the
        // four shapes from 1 by way of 2, 4 and 3 back to 1, then up to the home button.
        foreach (var (key, to) in steps)
        {
            if (pad)
            {
                // FocusDriver turns arrows into the left stick, so the d-pad is pressed on the
                // host directly. The stick is still covered in the pad case, by FocusOn above.
                host.PadPress(new PadState(Up: key == NavKey.Up, Down: key == NavKey.Down, Left: key == NavKey.Left, Right: key == NavKey.Right));
            }
            else child.Press(key);
            Assert.Equal(to, child.FocusedName);
        }
    }

    [Fact]
    public void Only_the_top_pop_up_takes_the_focus_and_the_focus_comes_back_when_it_closes()
    {
        var host = Home();
        var child = new FocusDriver(host, pad: false);
        child.Press(NavKey.Tab);
        Assert.Equal("ButtonPlay", child.FocusedName);
        host.Get("Canvas").GetComponent<MenuManager>()!.ShowPopUpMessage("Hello", "There");
        // Runs time without a key, so the focus has to move into the pop-up by itself.
        host.Seconds(0.6);
        var popUp = host.Get("PopUpMessage");
        // The focus leaves what the pop-up covers on its own, and Tab and the arrows stay inside it.
        Assert.Equal("ButtonOK", child.FocusedName);
        Assert.All(Candidates(host, child), c => Assert.True(EventSystem.IsWithin(c, popUp), c.name + " lies under the pop-up"));
        // With ButtonOK expected after each key, neither Tab nor an arrow may reach a control
        // underneath.
        foreach (var key in new[] { NavKey.Tab, NavKey.Up, NavKey.Left, NavKey.Down, NavKey.ShiftTab })
        {
            child.Press(key);
            Assert.Equal("ButtonOK", child.FocusedName);
        }
        child.Press(NavKey.Enter);
        host.Seconds(0.8);
        Assert.Null(host.Find("PopUpMessage"));
        // ButtonPlay had the focus before the pop-up opened, and no key is pressed after the one
        // that closes it.
        Assert.Equal("ButtonPlay", child.FocusedName);
    }

    [Fact]
    public void Enter_presses_with_the_look_and_sound_of_a_tap_and_clicks_on_release()
    {
        var host = Home();
        var child = new FocusDriver(host, pad: false);
        child.FocusOn("ButtonSound");
        var button = host.Get("ButtonSound");
        // The setting is static, so the test compares with the value it found instead of assuming
        // on or off.
        var sound = SoundManager.soundOn;
        child.Down(NavKey.Enter);
        host.Frames(3);
        Assert.Equal("Pressed", button.GetComponent<Animator>()!.CurrentState);
        Assert.True(button.GetComponent<Button>()!.pressDepth > 0);
        // Enter is still down here: the button looks pressed, but the setting may change only on
        // release.
        Assert.Equal(sound, SoundManager.soundOn);
        child.Up(NavKey.Enter);
        host.Frames();
        Assert.NotEqual(sound, SoundManager.soundOn);
        Assert.Equal("Released", button.GetComponent<Animator>()!.CurrentState);
        // A second whole press switches the setting back, which also leaves the static value as
        // the test found it.
        child.Press(NavKey.Enter);
        Assert.Equal(sound, SoundManager.soundOn);
        Assert.True(SoundManager.Instance!.ButtonClick!.isPlaying);
    }

    [Fact]
    public void The_ring_shows_once_a_key_is_used_follows_the_focus_and_hides_when_the_pointer_moves()
    {
        var host = Home();
        var ring = host.Get("FocusRing").GetComponent<FocusRing>()!;
        var child = new FocusDriver(host, pad: false);
        host.Frames(30);
        Assert.False(ring.Ring.gameObject.activeSelf);
        // This first key only reveals the focus. It stays on Play even though the key is Right,
        // which is why the ring is compared with Play below.
        child.Press(NavKey.Right);
        Assert.True(ring.Ring.gameObject.activeSelf);
        Assert.False(ring.Point.gameObject.activeSelf);
        var play = FocusNavigator.ScreenRect(host.Get("ButtonPlay"));
        var at = ScreenGeometry.WorldToScreen(ring.Ring.transform.position);
        Assert.True(Vector2.Distance(at, play.center) < 2, "the ring is at " + at + ", Play at " + play.center);
        // sizeDelta is in canvas units and the button's rectangle in screen pixels, so the ring's
        // width is scaled by screen height over reference height before the two are compared.
        Assert.True(ring.Ring.rectTransform.sizeDelta.X * CottonCandy.Platform.Core.Screen.height / Canvas.ReferenceHeight > play.width);
        host.PointerMove(new Vector2(100, 100));
        host.Frames();
        Assert.False(ring.Ring.gameObject.activeSelf);
        // Back at the keys, the focus is where it was.
        child.Press(NavKey.Down);
        Assert.Equal("ButtonPlay", child.FocusedName);
    }

    [Fact]
    public void A_pointer_used_while_Enter_holds_a_press_ends_that_press_without_a_click()
    {
        var host = Home();
        var child = new FocusDriver(host, pad: false);
        child.FocusOn("ButtonSound");
        var sound = CottonCandy.Sound.SoundManager.soundOn;
        child.Down(NavKey.Enter);
        host.Frames(2);
        // A held Enter counts as a held pointer in the input state, and that is the press the real
        // pointer's move has to end.
        Assert.True(host.Engine.Input.PointerHeld);
        host.PointerMove(new Vector2(500, 100));
        host.Frames();
        Assert.False(host.Engine.Input.PointerHeld);
        // This release would have clicked had the press survived, so an unchanged sound setting
        // shows that it was dropped.
        child.Up(NavKey.Enter);
        host.Frames(2);
        Assert.Equal(sound, CottonCandy.Sound.SoundManager.soundOn);
        Assert.False(child.Nav.Visible);
    }

    [Fact]
    public void A_key_pressed_and_let_go_between_two_frames_is_still_seen_and_moves_the_focus()
    {
        var host = Home();
        var child = new FocusDriver(host, pad: false);
        child.Press(NavKey.Tab);
        var first = child.Nav.Focused;
        // Down and up arrive with no frame between them. The input spreads them over two frames:
        // the first reports the press, the next the release, and the key is no longer held.
        host.KeyDown(NavKey.Tab);
        host.KeyUp(NavKey.Tab);
        host.Frames();
        Assert.True(host.Engine.Input.KeyPressedThisFrame(NavKey.Tab));
        Assert.NotSame(first, child.Nav.Focused);
        host.Frames();
        Assert.True(host.Engine.Input.KeyReleasedThisFrame(NavKey.Tab));
        Assert.False(host.Engine.Input.KeyHeld(NavKey.Tab));
    }

    [Fact]
    public void The_focus_follows_a_scene_change_without_a_key()
    {
        var host = Home();
        var child = new FocusDriver(host, pad: false);
        child.Choose("ButtonPlay");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay, 400));
        // The name is null while nothing has the focus, hence the comparison with true. Any of the
        // shape buttons will do.
        Assert.True(host.RunUntil(() => child.FocusedName?.StartsWith("ShapeButton") == true, 300), "the focus is on " + child.FocusedName);
    }
}
