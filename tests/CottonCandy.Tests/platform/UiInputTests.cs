/*
 * Sends pointer events through the headless host and checks which button they press, release or
 * click. Setup lays a small front button, inside a CanvasGroup, over a full-screen back one, and
 * both report to a single Counter: the front adds 1 and the back adds 100. One number therefore
 * tells which button was clicked, and zero means that neither was. Pointer calls are followed by
 * at least one frame before anything is asserted, except after Tap.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class UiInputTests
{
    sealed class Counter : Component
    {
        public int Clicks;
        public void Click() => Clicks++;
    }

    /// <summary>A canvas with a big button in the middle over a full-screen button behind it.</summary>
    static (HeadlessHost host, Button front, Button back, Counter counter) Setup()
    {
        // Assigned in the scene's builder, which has run when Start returns.
        Button front = null!, back = null!;
        Counter counter = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = new GameObject("Canvas", ui: true);
            Canvas.On(canvas);
            counter = canvas.AddComponent<Counter>();
            back = Make("Back", canvas.transform, 1080, 1920);
            back.onClick.AddListener(() => counter.Clicks += 100);
            // Made after Back under the same canvas, so the group and its button lie in front of
            // it.
            var group = new GameObject("Group", ui: true, parent: canvas.transform);
            group.rectTransform!.sizeDelta = new Vector2(1080, 1920);
            group.AddComponent<CanvasGroup>();
            front = Make("Front", group.transform, 300, 300);
            // Bound by method name, unlike the lambda listener on Back.
            front.onClick.AddPersistent(counter, nameof(Counter.Click));
        })).Start("S");
        host.Frames();
        return (host, front, back, counter);

        static Button Make(string name, Transform parent, float w, float h)
        {
            var o = new GameObject(name, ui: true, parent: parent);
            o.rectTransform!.sizeDelta = new Vector2(w, h);
            // The Image is what touches hit: the tests below turn its raycastTarget or the Image
            // itself off to make the button untouchable.
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        }
    }

    /// <summary>
    /// The centre of a 540 by 960 screen. The canvas is 1080 by 1920, so two canvas units make one
    /// pixel and the front button covers 150 pixels, from 195 to 345 across.
    /// </summary>
    static readonly Vector2 Middle = new(270, 480);

    [Fact]
    public void A_press_squashes_at_once_and_a_release_on_the_button_clicks()
    {
        var (host, front, _, counter) = Setup();
        host.PointerDown(Middle);
        host.Frames();
        Assert.True(front.IsPressed);
        Assert.Equal(1f, front.pressDepth);
        host.PointerUp(Middle);
        host.Frames();
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(0f, front.pressDepth);
    }

    [Fact]
    public void Sliding_off_lets_go_without_a_click()
    {
        var (host, front, _, counter) = Setup();
        host.PointerDown(Middle);
        host.Frames();
        // This point is off the front button but still on the back one. The zero below shows that
        // the back button does not click either, as the press did not begin there.
        host.PointerMove(new Vector2(20, 20));
        host.Frames();
        Assert.False(front.IsPressed);
        host.PointerUp(new Vector2(20, 20));
        host.Frames();
        Assert.Equal(0, counter.Clicks);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    public void A_control_that_is_not_interactable_does_not_click(string how)
    {
        var (host, front, _, counter) = Setup();
        if (how == "button off") front.interactable = false;
        else front.transform.parent!.gameObject.GetComponent<CanvasGroup>()!.interactable = false;
        host.Tap(Middle);
        // Zero, not 100: the disabled button still takes the touch and does not pass it on to the
        // one behind.
        Assert.Equal(0, counter.Clicks);
        Assert.False(front.IsPressed);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_touches_through_and_handlers_come_and_go()
    {
        var (host, front, back, counter) = Setup();
        front.transform.parent!.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        host.Tap(Middle);
        // With the group letting touches through, the same tap reaches the back button.
        Assert.Equal(100, counter.Clicks);
        back.onClick.RemoveAllListeners();
        host.Tap(Middle);
        Assert.Equal(100, counter.Clicks);
    }

    /// <summary>
    /// The flag says whether the press outlives the change, and so whether the release clicks.
    /// "nothing changes" has no case in the switch and serves as the control.
    /// </summary>
    public static TheoryData<string, bool> StillFinger => new()
    {
        { "nothing changes", true },
        { "a cover comes over the button", false },
        { "a picture that takes no touches comes over it and moves", true },
        { "the button slides away", false },
        { "the button stops taking touches", false },
        { "the button is switched off", false },
    };

    [Theory]
    [MemberData(nameof(StillFinger))]
    public void A_finger_held_still_lets_go_when_the_scene_under_it_changes(string change, bool clicks)
    {
        var (host, front, _, counter) = Setup();
        host.PointerDown(Middle);
        host.Frames(10);
        Assert.True(front.IsPressed);
        switch (change)
        {
            case "a cover comes over the button":
                // Added last in the group, so it lies over the button.
                var cover = new GameObject("Cover", ui: true, parent: front.transform.parent);
                cover.rectTransform!.sizeDelta = new Vector2(400, 400);
                cover.AddComponent<Image>();
                break;
            case "a picture that takes no touches comes over it and moves":
                var shine = new GameObject("Shine", ui: true, parent: front.transform.parent);
                shine.rectTransform!.sizeDelta = new Vector2(400, 400);
                shine.AddComponent<Image>().raycastTarget = false;
                // The picture is first seen at rest and then moved, so neither its arrival nor its
                // motion may end the press.
                host.Frames(3);
                shine.rectTransform.anchoredPosition = new Vector2(30, 0);
                break;
            case "the button slides away":
                // 400 canvas units are 200 pixels: the button now starts at 395 across, clear of
                // the finger at 270.
                front.rectTransform!.anchoredPosition = new Vector2(400, 0);
                break;
            case "the button stops taking touches":
                front.GetComponent<Image>()!.raycastTarget = false;
                break;
            case "the button is switched off":
                // Only the picture goes off; the Button component stays enabled, yet the press
                // must end.
                front.GetComponent<Image>()!.enabled = false;
                break;
        }
        host.Frames(10);
        Assert.Equal(clicks, front.IsPressed);
        host.PointerUp(Middle);
        host.Frames();
        // The zero also rules out a click on the back button, which would have added 100.
        Assert.Equal(clicks ? 1 : 0, counter.Clicks);
    }
}
