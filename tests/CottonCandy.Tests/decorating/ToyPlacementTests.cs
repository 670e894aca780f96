using CottonCandy.Decorating;
using CottonCandy.Platform;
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
    public void Each_new_toy_covers_no_other_and_stands_on_the_floor_the_candy_or_a_toy(bool bag)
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
        var candy = bag ? ToyPlacement.WorldBox(menu.CottonBag!.rectTransform) : ToyPlacement.WorldBox(menu.Cotton!.rectTransform);
        // The bags' rim is 2 % of the picture below its top, across 87 % of its width.
        var (candyTop, candyHalf) = bag ? (candy.yMax - candy.height * 0.02f, candy.width * 0.435f) : (candy.yMax, candy.width / 2);
        static bool Spans(Rect a, float centre, float half) => a.x < centre + half && centre - half < a.xMax;
        for (var i = 0; i < toys.Count; i++)
        {
            var b = bodies[i];
            var p = toys[i].transform.position;
            Assert.InRange(p.X, -Decoration.ToyHalfWidth - 1e-3f, Decoration.ToyHalfWidth + 1e-3f);
            Assert.InRange(p.Y, Decoration.ToyBottom - 1e-3f, Decoration.HeightLimit + 1e-3f);
            for (var j = 0; j < i; j++)
            {
                var o = bodies[j];
                var w = MathF.Min(b.xMax, o.xMax) - MathF.Max(b.x, o.x);
                var h = MathF.Min(b.yMax, o.yMax) - MathF.Max(b.y, o.y);
                Assert.False(w > 0.01f && h > 0.01f, $"toy {i} at {p} covers toy {j} at {toys[j].transform.position}");
            }
            var onFloor = MathF.Abs(p.Y - Decoration.ToyBottom) < 0.01f;
            var onCandy = Spans(b, candy.center.X, candyHalf) && MathF.Abs(b.y - candyTop) < 0.01f;
            var onToy = bodies.Where((o, j) => j != i && b.x < o.xMax && o.x < b.xMax && MathF.Abs(b.y - o.yMax) < 0.01f).Any();
            Assert.True(onFloor || onCandy || onToy, $"toy {i} at {p} hangs in the air");
            // Standing on the candy's top is fine; sinking into it is not.
            Assert.False(Spans(b, candy.center.X, candyHalf) && b.y < candyTop - 0.01f, $"toy {i} at {p} sinks into the candy");
        }
    }
}
