/*
 * Checks the flights and screen changes that follow a tap on a shape, stick or flavour.
 * MakingSteps brings the scene to the right shelf; the tests then step it frame by frame and note
 * when something first becomes true on the engine's clock. The last test also reads the frame's
 * draw list through ShownAlpha and Touchable, to judge what a player could see and tap instead of
 * trusting active flags alone. Time windows are given in seconds after the tap.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Making;

[Collection("Game")]
public class SelectionTests
{
    /// <summary>
    /// Compares by distance and not by exact equality, since animated positions and scales end with
    /// small rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{expected} != {actual}");

    [Fact]
    public void The_shape_flies_to_the_middle_at_three_times_its_size_and_goes_home_after()
    {
        var (host, gameplay) = MakingSteps.AtShapes();
        // Held before the tap, because the icon is moved to another parent in flight and this path
        // would no longer find it.
        var icon = host.Get("ShapeButton3").transform.Find("ShapeHolder1/ShapeIcon")!;
        host.Tap("ShapeButton3");
        Assert.True(host.RunUntil(() => icon.parent == gameplay.SelectedItemHolder.transform, 5));
        Assert.True(host.RunUntil(() => gameplay.Vignete.alpha >= 0.99f || icon.position == Vector3.Zero, 200));
        Assert.True(host.RunUntil(() => Vector3.Distance(icon.position, Vector3.Zero) < 1e-4f, 200));
        Near(new Vector3(3, 3, 3), icon.LocalScale, 1e-2f);
        Near(icon.position, gameplay.ParticlesSelectShape.transform.position);
        // A stand-in sits on the new screen for one second and one frame.
        Assert.True(host.RunUntil(() => host.Find("dummy") != null, 200));
        var dummyFrames = 0;
        while (host.Find("dummy") != null && dummyFrames < 200)
        {
            host.Frames();
            dummyFrames++;
        }
        Assert.InRange(dummyFrames, 60, 62);
        // Back home the icon must have its old parent, no offset and normal size, or the shelf
        // would look wrong on the next visit. It is inactive in the hierarchy because its screen
        // has been put away.
        Assert.Equal("ShapeHolder1", icon.parent!.gameObject.name);
        Assert.Equal(Vector3.Zero, icon.LocalPosition);
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.False(icon.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_stick_ends_its_flight_just_left_of_the_middle()
    {
        var (host, gameplay) = MakingSteps.AtShapes();
        host.Tap("ShapeButton1");
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        // The first child flies, not the button itself, so it is fetched before the tap changes
        // its parent.
        var holder = host.Get("StickButton1").transform.GetChild(0);
        host.Tap("StickButton1");
        Assert.True(host.RunUntil(() => Vector3.Distance(holder.position, new Vector3(-0.11f, 0, 0)) < 1e-4f, 400));
        Assert.Same(gameplay.SelectedItemHolder.transform, holder.parent);
    }

    [Fact]
    public void The_flavour_keeps_its_timeline_from_the_tap_to_the_machine()
    {
        var (host, gameplay) = MakingSteps.ToFlavors();
        var jar = host.Get("FlavorButton1").transform.GetChild(0);
        var particles = jar.Find("Particle System")!.gameObject.GetComponent<ParticleSystem>()!;
        host.Tap("FlavorButton1");
        // Time zero is one step before the clock reading after the tap, so the frame spent on the
        // tap counts towards the times below.
        var tap = host.Engine.Clock.Time - host.Step;
        // Each value keeps the first moment its condition held and stays null until then. An event
        // that never comes makes .Value throw, so the test fails instead of passing unnoticed.
        double? flightStart = null, atMiddle = null, particlesOff = null, veilGone = null, phase5 = null;
        for (var i = 0; i < 9 * 60; i++)
        {
            host.Frames();
            var t = host.Engine.Clock.Time - tap;
            if (flightStart is null && gameplay.Vignete.gameObject.activeSelf) flightStart = t;
            if (atMiddle is null && Vector3.Distance(jar.position, Vector3.Zero) < 1e-4f) atMiddle = t;
            if (particlesOff is null && !particles.emissionEnabled) particlesOff = t;
            // The veil is also inactive before the flight starts, so its end is looked for only
            // after the particles have stopped. Without that condition an early frame would be
            // recorded as the end.
            if (veilGone is null && particlesOff != null && !gameplay.Vignete.gameObject.activeSelf) veilGone = t;
            // Compares with at least 5, so the moment is still caught if the phase moves past 5
            // within one frame.
            if (phase5 is null && gameplay.GamePhase >= 5) phase5 = t;
        }
        Assert.InRange(flightStart!.Value, 0.95, 1.1);
        Assert.InRange(atMiddle!.Value, 1.5, 3.05);
        Assert.InRange(particlesOff!.Value, 4.9, 5.3);
        Assert.InRange(veilGone!.Value, 6.9, 7.2);
        Assert.InRange(phase5!.Value, 7.9, 8.3);
        Assert.Equal(Vector3.Zero, jar.LocalPosition);
    }

    /// <summary>Whether anything below <paramref name="root"/> is drawn this frame where it can be seen, and its most opaque alpha.</summary>
    static float ShownAlpha(HeadlessHost host, Transform root, List<DrawItem> items)
    {
        // Fills the caller's list with the draw items of the whole tree, not just those below the
        // root. Touchable reads that same list, so it has to be called after this method in the
        // same frame.
        UITree.Collect(host.Engine, items);
        var most = 0f;
        foreach (var item in items)
        {
            // A graphic counts with its group's alpha times its own: 0.5 in a group at 0.5 is seen
            // at 0.25. A particle system counts only while it has live particles, and other
            // elements count as unseen.
            var seen = item.Element switch
            {
                Graphic g => item.GroupAlpha * g.color.a,
                ParticleSystem p when p.particleCount > 0 => item.GroupAlpha,
                _ => 0f,
            };
            // Anything at or below one step of an 8-bit colour channel is treated as invisible, so
            // the tail of a fade does not count as showing.
            if (seen <= 1 / 255f) continue;
            // Climbs from the element itself through its parents, so the root's own graphic is
            // included.
            for (var t = item.Element.transform; t != null; t = t.parent)
                if (t == root) { most = Math.Max(most, seen); break; }
        }
        return most;
    }

    /// <summary>Whether a tap could reach anything below <paramref name="root"/> (the list is this frame's).</summary>
    static bool Touchable(HeadlessHost host, Transform root, List<DrawItem> items)
    {
        foreach (var item in items)
        {
            // An item must be touchable in the draw list and also be a graphic that accepts
            // raycasts; either one missing means taps pass it by.
            if (!item.Touchable || item.Element is not Graphic { raycastTarget: true }) continue;
            for (var t = item.Element.transform; t != null; t = t.parent)
                if (t == root) return true;
        }
        return false;
    }

    [Theory]
    [InlineData("ShapeButton1", "ShapeScreen", "StickScreen", 3.0)]
    [InlineData("StickButton1", "StickScreen", "FlavorScreen", 4.0)]
    public void The_screen_left_behind_fades_away_and_is_put_away_before_the_next_one_shows(string choice, string leavingName, string arrivingName, double arrivesAfter)
    {
        var (host, _) = MakingSteps.AtShapes();
        if (choice.StartsWith("Stick", StringComparison.Ordinal))
        {
            host.Tap("ShapeButton1");
            Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
            host.Seconds(2);
        }
        var leaving = host.Get(leavingName).transform;
        // Looked up through the canvas transform because the arriving screen is not active yet,
        // and the host's Find is used here to tell active screens from inactive ones.
        var arriving = host.Get("Canvas").transform.Find(arrivingName)!;
        host.Tap(choice);
        var tap = host.Engine.Clock.Time - host.Step;
        var items = new List<DrawItem>();
        double? lastLeaving = null, firstArriving = null, putAway = null, untouchable = null;
        var fading = 0;
        for (var i = 0; i < 6 * 60; i++)
        {
            host.Frames();
            var t = host.Engine.Clock.Time - tap;
            var left = ShownAlpha(host, leaving, items);
            var came = ShownAlpha(host, arriving, items);
            // In no frame may both screens be visible, however faint. This is the rule the fade
            // times have to respect.
            Assert.False(left > 0 && came > 0, $"at {t:0.00} s the old screen shows at {left:0.00} under the new one at {came:0.00}");
            if (left > 0) lastLeaving = t;
            // Counts only clearly half-faded frames. Half a second is 30 frames, so 20 to 40 pass,
            // while a hard cut would give about none.
            if (left is > 0.05f and < 0.95f) fading++;
            if (putAway is null && !leaving.gameObject.activeInHierarchy) putAway = t;
            // Recorded only while the old screen is still active, so it marks the moment taps are
            // cut off and not the later moment when the screen is put away.
            if (untouchable is null && leaving.gameObject.activeInHierarchy && !Touchable(host, leaving, items)) untouchable = t;
            if (firstArriving is null && came > 0) firstArriving = t;
        }
        Assert.True(lastLeaving != null && firstArriving != null && putAway != null && untouchable != null, $"left {lastLeaving}, arrived {firstArriving}, put away {putAway}, untouchable {untouchable}");
        // It fades over the veil's half second, not in a cut, takes no taps once it starts to go, and is put away with the stand-in.
        Assert.InRange(fading, 20, 40);
        Assert.True(untouchable <= lastLeaving, $"taps reached the old screen until {untouchable:0.00} s, after it faded at {lastLeaving:0.00} s");
        // For the shape row, 3.0 means the new screen is first seen between 2.9 and 3.3 seconds
        // after the tap. The old screen has stopped being drawn by then, but its object stays
        // active for another 0.9 to 1.2 seconds.
        Assert.InRange(firstArriving!.Value, arrivesAfter - 0.1, arrivesAfter + 0.3);
        Assert.InRange(putAway!.Value, firstArriving.Value + 0.9, firstArriving.Value + 1.2);
    }
}
