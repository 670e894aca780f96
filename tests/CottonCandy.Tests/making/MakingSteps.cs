/*
 * Brings the gameplay scene to a chosen point for other tests, using the same taps a player would
 * make. The helpers build on each other: AtShapes starts the scene, ToFlavors adds shape and
 * stick, AtSwitch adds the flavour, and AtStick and AtDecorating go on from the switch. Each
 * returns the host with its Gameplay controller, and waits inside assert, so a stalled scene fails
 * in the helper and not later in the caller. Spin works on a stick that is already out.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;

namespace CottonCandy.Tests.Making;

/// <summary>Plays the gameplay scene up to a given point, through real taps.</summary>
public static class MakingSteps
{
    public static Gameplay Controller(HeadlessHost host) => host.Get("Main Camera").GetComponent<Gameplay>()!;

    public static (HeadlessHost host, Gameplay gameplay) AtShapes(PreferenceStore? store = null)
    {
        var host = TestGame.At(SceneNames.Gameplay, store);
        host.Seconds(1.5);
        return (host, Controller(host));
    }

    /// <summary>Chooses shape, stick and flavour and waits for the machine to ask for its switch.</summary>
    public static (HeadlessHost host, Gameplay gameplay) AtSwitch(int flavor = 1, PreferenceStore? store = null, int shape = 1, int stick = 1)
    {
        var (host, gameplay) = ToFlavors(store, shape, stick);
        host.Tap("FlavorButton" + flavor);
        // Waits on the button's enabled flag and not on a phase number, because a tap on the
        // switch only counts once it is on.
        Assert.True(host.RunUntil(() => gameplay.ButtonMachineOn.enabled, 1200), "the switch never came on");
        return (host, gameplay);
    }

    public static (HeadlessHost host, Gameplay gameplay) ToFlavors(PreferenceStore? store = null, int shape = 1, int stick = 1)
    {
        var (host, gameplay) = AtShapes(store);
        host.Tap("ShapeButton" + shape);
        // Both halves are needed: the new screen must be found and the old one gone, or the next
        // tap could land during the change.
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        host.Tap("StickButton" + stick);
        Assert.True(host.RunUntil(() => host.Find("FlavorScreen") != null && host.Find("StickScreen") == null, 600));
        return (host, gameplay);
    }

    /// <summary>Switches the machine on and waits until the stick can be dragged.</summary>
    public static (HeadlessHost host, Gameplay gameplay) AtStick(PreferenceStore? store = null, int flavor = 1)
    {
        store ??= PreferenceStore.InMemory();
        // Written before the scene starts so that the run begins past the switch hint. This
        // changes a store passed in by the caller; when none is given, one is created here to hold
        // the value.
        store.SetInt(PreferenceKeys.Tutorial, 2);
        var (host, gameplay) = AtSwitch(flavor, store);
        host.Tap("ButtonMachineOn");
        Assert.True(host.RunUntil(() => gameplay.cottonStick.gameObject.activeSelf, 200));
        return (host, gameplay);
    }

    public static Vector2 Screen(Vector3 world) => ScreenGeometry.WorldToScreen(world);

    /// <summary>Grabs the stick and stirs it round the bowl for the given time.</summary>
    public static void Spin(HeadlessHost host, CottonStick stick, double seconds)
    {
        // Grabs the stick where it is now, so it must already be active and in place when this is
        // called.
        var grab = ScreenGeometry.WorldToScreen(stick.transform.position);
        host.PointerDown(grab);
        host.Frames();
        var bowl = ScreenGeometry.WorldToScreen(new Vector3(-0.4f, -3.8f, 0));
        // Counts 60 frames to the second: 14 seconds allow at most 840 moves. Running out is not
        // reported here, so callers check bFinished themselves.
        var frames = (int)(seconds * 60);
        for (var i = 1; i <= frames && !stick.bFinished; i++)
        {
            // Eases the pointer from the grab point to the bowl over 30 frames instead of jumping.
            // At frame 15 lead is 0.5: the centre is halfway there and the circle has half its
            // radius, 30. From frame 30 on it is the full circle of 60.
            var lead = Math.Min(1f, i / 30f);
            // Each frame turns 0.15 radians, so one round takes about 42 frames.
            var circle = new Vector2(MathF.Cos(i * 0.15f), MathF.Sin(i * 0.15f)) * 60f;
            host.PointerMove(Vector2.Lerp(grab, bowl, lead) + circle * lead);
            host.Frames();
        }
        host.PointerUp(bowl);
        host.Frames();
    }

    /// <summary>Makes a candy from the first tap to the first decorating stage.</summary>
    public static (HeadlessHost host, Gameplay gameplay) AtDecorating(PreferenceStore? store = null, int shape = 1)
    {
        // Follows the same road as AtStick, but with flavour 1 fixed and the shape open to choice,
        // then stirs until the cotton is finished and phase 10 is reached.
        store ??= PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.Tutorial, 2);
        var (host, gameplay) = AtSwitch(1, store, shape);
        host.Tap("ButtonMachineOn");
        Assert.True(host.RunUntil(() => gameplay.cottonStick.gameObject.activeSelf, 200));
        host.Seconds(1);
        Spin(host, gameplay.cottonStick, 14);
        Assert.True(gameplay.cottonStick.bFinished, "the cotton was not finished");
        Assert.True(host.RunUntil(() => gameplay.GamePhase == 10, 900));
        host.Seconds(1);
        return (host, gameplay);
    }
}
