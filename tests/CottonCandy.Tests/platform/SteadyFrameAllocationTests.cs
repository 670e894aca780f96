/*
 * Plays the game to a named state, lets it settle, then sums the bytes allocated over 300 further
 * frames and demands zero. At pairs each state with a host and an input function taking the frame
 * index, and the test calls that function before every frame, in the warm-up and in the count
 * alike. A name in States needs a case in At, which throws on an unknown one.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Tests.Decorating;
using CottonCandy.Tests.Eating;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// A steady frame of the real game makes no garbage: counted in bytes on the game's thread, which
/// depends on the code, not on the machine's speed.
/// </summary>
[Collection("Game")]
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// Long enough for the finger's approach to end before counting starts: the longest in At is
    /// over at i = 30.
    /// </summary>
    const int WarmUp = 120;
    const int Measured = 300;

    public static TheoryData<string> States => new() { "home", "shapes", "machine, stick stirred", "decorating, one dragged", "eating, unwrapped" };

    /// <summary>The game played to a state, and what the finger does in each frame there.</summary>
    static (HeadlessHost host, Action<int> input) At(string state)
    {
        switch (state)
        {
            case "home":
                return (TestGame.At(SceneNames.HomeScene), _ => { });
            case "shapes":
                return (MakingSteps.AtShapes().host, _ => { });
            case "machine, stick stirred":
            {
                // The finger takes the stick, reaches the bowl by i = 30 and circles it at 0.05
                // radians a frame, about 126 frames a turn, so the count covers more than two
                // turns.
                var (host, gameplay) = MakingSteps.AtStick();
                host.Seconds(1);
                var grab = ScreenGeometry.WorldToScreen(gameplay.cottonStick.transform.position);
                var bowl = ScreenGeometry.WorldToScreen(new Vector3(-0.4f, -3.8f, 0));
                host.PointerDown(grab);
                host.Frames();
                // Slowly, so the cotton is still growing when the count ends.
                return (host, i => host.PointerMove(Vector2.Lerp(grab, bowl, Math.Min(1f, i / 30f)) + new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)) * 30f));
            }
            case "decorating, one dragged":
            {
                var (host, menu, _) = DecoratingSteps.AtStage1();
                DecoratingSteps.OpenGroup(host, 1);
                for (var i = 0; i < 6; i += 2) DecoratingSteps.TapItem(host, menu, i);
                host.Seconds(1);
                var held = menu.decorationsGroup1[^1].gameObject;
                var from = DecoratingSteps.Screen(held);
                host.PointerDown(from);
                host.Frames();
                // Round the middle of the cotton, clear of its edge.
                var middle = DecoratingSteps.Screen(0, CottonCandy.Scenes.DecorationsBuilder.CottonCentre.Y / 192f);
                // The circle is inside the Lerp, so the finger starts exactly at the grab point
                // and is on the circle from i = 20.
                return (host, i => host.PointerMove(Vector2.Lerp(from, middle + new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)) * 20f, Math.Min(1f, i / 20f))));
            }
            case "eating, unwrapped":
            {
                var (host, eat, _) = EatingRoadTests.ToEating();
                host.Tap("ButtonTapToEat");
                Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
                host.Seconds(1);
                return (host, _ => { });
            }
            default:
                throw new ArgumentException(state);
        }
    }

    [Theory]
    [MemberData(nameof(States))]
    public void A_steady_frame_makes_no_garbage(string state)
    {
        var (host, input) = At(state);
        for (var i = 0; i < WarmUp; i++)
        {
            input(i);
            host.Frames();
        }
        var frames = 0;
        long bytes = 0;
        // The index runs on from the warm-up (120 to 419), so the finger follows its path without
        // a jump.
        for (var i = WarmUp; i < WarmUp + Measured; i++)
        {
            // Read before the input as well, so what the input function allocates counts too.
            var before = GC.GetAllocatedBytesForCurrentThread();
            input(i);
            host.Frames();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) frames++;
        }
        Assert.True(bytes == 0, $"{state}: {bytes} bytes in {frames} of {Measured} frames");
    }
}
