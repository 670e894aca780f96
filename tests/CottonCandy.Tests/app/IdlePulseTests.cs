/*
 * Drives a headless game to a chosen screen and reads the IdlePulse on its next button, along with
 * Button.pressDepth, which drops below zero as the button swells. AtScreen does the walking; the
 * theory then times the wait, the swell and the stop at 60 frames a second. Two further tests use
 * the shapes screen for calm mode and for a pop-up on top.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.App;

/// <summary>What to tap next swells gently after six idle seconds on a choosing screen, and stops at the first input.</summary>
[Collection("Game")]
public class IdlePulseTests
{
    /// <summary>
    /// Later screens are reached by tapping through earlier ones, so "flavours" needs a shape and a
    /// stick first. A name without a case of its own ends in the eating scene.
    /// </summary>
    static HeadlessHost AtScreen(string screen)
    {
        switch (screen)
        {
            case "shapes": return MakingSteps.AtShapes().host;
            case "sticks":
            case "flavours":
            {
                var (host, _) = MakingSteps.AtShapes();
                host.Tap("ShapeButton1");
                // Both conditions must hold, so the next tap is not sent while the shape screen is
                // still there.
                Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
                if (screen == "flavours")
                {
                    host.Tap("StickButton1");
                    Assert.True(host.RunUntil(() => host.Find("FlavorScreen") != null && host.Find("StickScreen") == null, 600));
                }
                return host;
            }
            case "switch": return MakingSteps.AtSwitch().host;
            default:
            {
                var (host, _) = MakingSteps.AtDecorating();
                host.Tap("ButtonNext");
                host.Seconds(0.6);
                host.Tap("ButtonNext");
                Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 600));
                return host;
            }
        }
    }

    [Theory]
    [InlineData("shapes", "ShapeButton1")]
    [InlineData("sticks", "StickButton1")]
    [InlineData("flavours", "FlavorButton1")]
    [InlineData("switch", "ButtonMachineOn")]
    [InlineData("eating", "ButtonTapToEat")]
    public void The_next_tap_pulses_after_six_idle_seconds_and_not_before_and_input_stops_it(string screen, string target)
    {
        var host = AtScreen(screen);
        var pulse = host.Get(target).GetComponent<IdlePulse>()!;
        var button = pulse.GetComponent<Button>()!;
        // The child's hand moves somewhere harmless: six seconds from here.
        host.Seconds(2);
        host.PointerMove(new Vector2(5, 5));
        host.Frames();
        double Depth() => button.pressDepth;
        var deepest = 0.0;
        // 348 frames, plus the one above, end about 5.8 s after the move, just short of six.
        for (var i = 0; i < 5.8 * 60; i++)
        {
            host.Frames();
            deepest = Math.Min(deepest, Depth());
            Assert.False(pulse.IsPulsing, "pulsing " + i / 60.0 + " s after the last input");
        }
        Assert.Equal(0, deepest);
        // Brings the wait to about 7 s, one second past the limit.
        host.Seconds(1.2);
        Assert.True(pulse.IsPulsing);
        // Depths are negative, so the minimum is the largest swell: with a Squash of 0.16, a depth
        // of -0.5 would give a scale of 1.08.
        for (var i = 0; i < 80; i++)
        {
            host.Frames();
            deepest = Math.Min(deepest, Depth());
        }
        // A gentle swell, around 8 %.
        Assert.InRange(1 - Press.Squash * deepest, 1.05, 1.1);
        host.KeyDown(NavKey.Tab);
        host.Frames();
        Assert.False(pulse.IsPulsing);
        Assert.Equal(0, button.pressDepth);
        host.KeyUp(NavKey.Tab);
        // Three seconds stay below the idle time, so the pulse may not have come back yet.
        host.Seconds(3);
        Assert.False(pulse.IsPulsing);
    }

    [Fact]
    public void In_calm_mode_the_pulse_is_smaller()
    {
        var host = AtScreen("shapes");
        var button = host.Get("ShapeButton1").GetComponent<Button>()!;
        double Deepest()
        {
            var deepest = 0.0;
            host.Seconds(IdlePulse.IdleTime);
            for (var i = 0; i < 180; i++)
            {
                host.Frames();
                deepest = Math.Min(deepest, button.pressDepth);
            }
            return deepest;
        }
        var normal = Deepest();
        // Input restarts the idle wait, so the calm measurement goes through the same wait as the
        // normal one.
        host.PointerMove(new Vector2(5, 5));
        MotionSettings.Gentle = true;
        try
        {
            var calm = Deepest();
            // Both values are negative: a normal of -0.4 allows -0.2 to -0.0001, at most half the
            // swell but still some.
            Assert.InRange(calm, normal * 0.5, -1e-4);
        }
        finally { MotionSettings.Reset(); }
    }

    [Fact]
    public void Nothing_pulses_under_a_pop_up()
    {
        var (host, _) = MakingSteps.AtShapes();
        host.Get("Canvas").GetComponent<MenuManager>()!.ShowPopUpMessage("Hello", "There");
        host.Seconds(8);
        Assert.False(host.Get("ShapeButton1").GetComponent<IdlePulse>()!.IsPulsing);
    }
}
