/*
 * Plays the decorating stage on a headless host, places eight toys from one group, and checks
 * where they came to rest, once with the candy bagged and once without. The toys' boxes and the
 * candy's outline are taken only after the last tap, so the final layout is what gets judged. Each
 * toy must lie within the placement limits, overlap no other, and rest on the candy or on another
 * toy's top edge.
 */
using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Decorating;

/// <summary>New toys stand on something and never on top of one another's pictures.</summary>
[Collection("Game")]
public class ToyPlacementTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_new_toy_covers_no_other_and_stands_on_the_candy_or_a_toy(bool bag)
    {
        var (host, menu, _) = AtStage1();
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        if (bag)
        {
            OpenGroup(host, 4);
            TapItem(host, menu, 0);
            host.Seconds(1);
        }
        OpenGroup(host, 6);
        var toys = new List<GameObject>();
        for (var k = 0; k < 8; k++)
        {
            toys.Add(TapItem(host, menu, 2 * k)!);
            host.Seconds(0.3);
        }
        var bodies = toys.Select(t => ToyPlacement.Body(ToyPlacement.WorldBox(t.rectTransform!))).ToList();
        // With a bag on, the bag's picture is the surface the toys stand on, so its outline
        // replaces the candy's.
        var picture = bag ? menu.CottonBag! : menu.Cotton!;
        var candy = new CandyShape(ToyPlacement.WorldBox(picture.rectTransform), ArtOutline.Top(picture.sprite!.FilePath));
        for (var i = 0; i < toys.Count; i++)
        {
            var b = bodies[i];
            var p = toys[i].transform.position;
            Assert.InRange(p.X, -Decoration.ToyHalfWidth - 1e-3f, Decoration.ToyHalfWidth + 1e-3f);
            Assert.InRange(p.Y, Decoration.ToyBottom - 1e-3f, Decoration.HeightLimit + 1e-3f);
            // Looking only at earlier toys still compares each pair once.
            for (var j = 0; j < i; j++)
            {
                var o = bodies[j];
                // A negative width or height means the boxes are apart on that axis. Boxes
                // spanning 0 to 1 and 1 to 2 give 0, so toys that merely touch pass.
                var w = MathF.Min(b.xMax, o.xMax) - MathF.Max(b.x, o.x);
                var h = MathF.Min(b.yMax, o.yMax) - MathF.Max(b.y, o.y);
                Assert.False(w > 0.01f && h > 0.01f, $"toy {i} at {p} covers toy {j} at {toys[j].transform.position}");
            }
            // Null when there is no drawing below the toy's span; the toy must then rest on
            // another toy.
            var under = candy.TopOver(b.x, b.xMax);
            var onCandy = under is { } top && MathF.Abs(b.y - top) < 0.01f;
            var onToy = bodies.Where((o, j) => j != i && b.x < o.xMax && o.x < b.xMax && MathF.Abs(b.y - o.yMax) < 0.01f).Any();
            Assert.True(onCandy || onToy, $"toy {i} at {p} hangs in the air");
            // Standing on the candy's drawing is fine; sinking into it is not.
            Assert.False(under is { } drawn && b.y < drawn - 0.01f, $"toy {i} at {p} sinks into the candy");
        }
    }
}
