/*
 * Drives one large button with simulated touches and checks its look, its `interactable` flag and
 * the clicks it delivers. `Setup` builds a small scene with the same kit the game's scenes use,
 * and a `Counter` on the canvas receives the clicks. Tests that need something in front of the
 * button add it through the `over` callback. Input and animation take effect as the host runs, so
 * a frame or some seconds pass before most checks.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;

namespace CottonCandy.Tests.App;

/// <summary>The pressed look and slide-off cancel, the delayed touch blocker and graphics that let touches through.</summary>
[Collection("Game")]
public class ButtonFeedbackTests
{
    /// <summary>
    /// The button is given its target as a component and a method name, so the count has to live in
    /// a component with a public method.
    /// </summary>
    sealed class Counter : Component
    {
        public int Clicks;
        public void Click() => Clicks++;
    }

    /// <summary>
    /// Half of a 540 by 960 window, where the button stands.
    /// </summary>
    static readonly Vector2 Middle = new(270, 480);

    /// <summary>A canvas with one big button in the middle, built as the scenes build theirs.</summary>
    static (HeadlessHost host, Button button, Counter counter) Setup(bool changeInteractable = true, Action<Transform>? over = null)
    {
        Button button = null!;
        Counter counter = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            SceneKit.MainCamera();
            var canvas = SceneKit.Canvas("Canvas");
            counter = canvas.AddComponent<Counter>();
            button = SceneKit.PushButton("Button", canvas.transform, "ui/button-play", 0, 0, 400, counter, nameof(Counter.Click));
            button.GetComponent<ButtonControll>()!.changeInteractable = changeInteractable;
            over?.Invoke(canvas.transform);
        })).Start("S");
        host.Frames();
        return (host, button, counter);
    }

    static string? Look(Button b) => b.GetComponent<Animator>()!.CurrentState;

    [Fact]
    public void A_press_sinks_at_once_and_a_release_springs_back_and_clicks()
    {
        var (host, button, counter) = Setup();
        host.PointerDown(Middle);
        host.Frames();
        Assert.Equal("Pressed", Look(button));
        Assert.True(button.pressDepth > 0);
        host.PointerUp(Middle);
        host.Frames();
        Assert.Equal(1, counter.Clicks);
        Assert.Equal("Released", Look(button));
        // Gives the release animation time to finish, after which the look and the depth must both
        // be back at rest.
        host.Seconds(0.5);
        Assert.Equal(ButtonLook.Normal, Look(button));
        Assert.Equal(0f, button.pressDepth);
    }

    /// <summary>
    /// With `changeInteractable` on, the press itself turns the button back on, so the release
    /// counts as a click. With it off, the button stays asleep and neither looks pressed nor
    /// clicks.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    public void A_press_on_a_button_made_not_interactable_wakes_it_only_when_allowed(bool changeInteractable, bool pressedLook, int clicks)
    {
        var (host, button, counter) = Setup(changeInteractable);
        button.interactable = false;
        host.PointerDown(Middle);
        host.Frames();
        Assert.Equal(pressedLook, button.GetComponent<ButtonControll>()!.IsPressed);
        Assert.Equal(changeInteractable, button.interactable);
        host.PointerUp(Middle);
        host.Frames();
        Assert.Equal(clicks, counter.Clicks);
    }

    [Fact]
    public void Sliding_off_cancels_the_click_until_the_next_press()
    {
        var (host, button, counter) = Setup();
        host.PointerDown(Middle);
        host.Frames();
        // At two canvas units to a pixel the 400-unit button reaches from x 170 to 370, so this
        // point is well outside it.
        host.PointerMove(new Vector2(20, 20));
        host.Frames();
        Assert.False(button.interactable);
        Assert.Equal(ButtonControll.HighlightedTrigger, Look(button));
        // Coming back before letting go doesn't revive the press: the button stays off through the
        // release.
        host.PointerMove(Middle);
        host.PointerUp(Middle);
        host.Frames();
        Assert.Equal(0, counter.Clicks);
        Assert.False(button.interactable);
        // `Setup` leaves `changeInteractable` on, so a fresh press wakes the button and gives the
        // first click.
        host.Tap(Middle);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void A_graphic_that_ignores_touches_lets_them_through_to_the_button_below()
    {
        var (host, _, counter) = Setup(over: canvas =>
        {
            // Wider than the button and set to catch touches, so only the added component can let
            // the tap through.
            var shine = SceneKit.Picture("Shine", canvas, "ui/button-play", 0, 0, 600);
            shine.raycastTarget = true;
            shine.gameObject.AddComponent<GraphicIgnoreRaycast>();
        });
        host.Tap(Middle);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void A_second_blocker_call_within_the_first_delay_replaces_it()
    {
        BlockClicks blocker = null!;
        CanvasGroup group = null!;
        var (host, _, counter) = Setup(over: canvas =>
        {
            // The blocker is never handed this object; it has to find it by name, which the
            // `BlockAll` check confirms. It is made before the `BlockClicks` component so that it
            // is there to be found.
            var all = SceneKit.Backdrop(BlockClicks.BlockerName, canvas, null, Color.clear);
            all.raycastTarget = true;
            group = all.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            blocker = canvas.gameObject.AddComponent<BlockClicks>();
        });
        blocker.SetBlockAllDelay(1f, true);
        // The first call is due at 1.0 s and the second, made at 0.5 s, at 1.5 s. The look at 1.2
        // s falls between the two.
        host.Seconds(0.5);
        blocker.SetBlockAllDelay(1f, false);
        host.Seconds(0.7);
        // The first call's time has passed: it was replaced and blocked nothing.
        Assert.False(group.blocksRaycasts);
        blocker.SetBlockAllDelay(0.2f, true);
        host.Seconds(0.3);
        Assert.True(group.blocksRaycasts);
        Assert.Same(group, blocker.BlockAll);
        host.Tap(Middle);
        Assert.Equal(0, counter.Clicks);
    }
}
