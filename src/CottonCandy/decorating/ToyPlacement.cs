using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;

namespace CottonCandy.Decorating;

/// <summary>
/// Where a new toy lands: standing on the candy's drawing or on another toy, covering no other toy, as near its landing point as that allows, spreading along a surface before piling up. World units.
/// </summary>
public static class ToyPlacement
{
    /// <summary>How far apart the spots tried across the toys' area are.</summary>
    public const float Step = 0.04f;
    /// <summary>A toy's picture stands on the middle of its shadow, this share of its height above its box's bottom.</summary>
    public const float FeetShare = 0.085f;
    /// <summary>The empty margin round a toy's drawing, as a share of its box: at the sides and at the top.</summary>
    public const float SideShare = 0.08f, TopShare = 0.04f;

    /// <summary>The drawn part of a toy whose box is <paramref name="box"/>: from its feet to the top of its picture.</summary>
    public static Rect Body(Rect box) => new(
        box.x + box.width * SideShare, box.y + box.height * FeetShare,
        box.width * (1 - 2 * SideShare), box.height * (1 - FeetShare - TopShare));

    /// <summary>Where a toy would like to stand: on the middle of the candy's top, or at the toys' landing point with no candy to stand on.</summary>
    public static Vector2 Landing(Vector2 size, Vector2 holder, CandyShape? candy) =>
        candy is { } c && c.TopOver(c.Box.x, c.Box.xMax) is { } top ? new Vector2(c.Box.center.X, top + size.Y * (0.5f - FeetShare)) : holder;

    /// <summary>
    /// The centre for a new toy of box size <paramref name="size"/>: among the spots where it stands on
    /// <paramref name="candy"/> or on one of <paramref name="toys"/> (their boxes) and overlaps none of
    /// them, the one nearest <paramref name="landing"/>; only when there is none, on the floor of the toys' area.
    /// </summary>
    public static Vector2 Spot(Vector2 size, Vector2 landing, IReadOnlyList<Rect> toys, CandyShape? candy)
    {
        var bodies = new Rect[toys.Count];
        for (var i = 0; i < toys.Count; i++) bodies[i] = Body(toys[i]);
        var feet = size.Y * (0.5f - FeetShare);
        // With every spot taken, it lands where it would have liked to stand.
        var best = landing;
        var bestDistance = float.MaxValue;
        var columns = (int)MathF.Floor(2 * Decoration.ToyHalfWidth / Step);
        // The floor of the toys' area lies above the scenery's ground, so a toy there would seem to float: the last resort.
        for (var pass = 0; pass < 2 && bestDistance == float.MaxValue; pass++)
            for (var c = 0; c <= columns; c++)
            {
                var x = -Decoration.ToyHalfWidth + c * Step;
                var body = Body(new Rect(x - size.X / 2, 0, size.X, size.Y));
                var under = candy?.TopOver(body.x, body.xMax);
                if (pass == 1) Consider(x, Decoration.ToyBottom, under);
                else
                {
                    if (under is { } top) Consider(x, top + feet, under);
                    foreach (var other in bodies)
                        if (Spans(body, other)) Consider(x, other.yMax + feet, under);
                }
            }
        return best;

        void Consider(float x, float y, float? under)
        {
            if (y < Decoration.ToyBottom - 1e-4f || y > Decoration.HeightLimit) return;
            var body = Body(new Rect(x - size.X / 2, y - size.Y / 2, size.X, size.Y));
            // The candy is solid from its top down.
            if (under is { } top && body.y < top - 1e-3f) return;
            foreach (var other in bodies)
                if (Overlaps(body, other)) return;
            // Height costs twice what width does, so toys line up along what they stand on before they pile up.
            var d = (x - landing.X) * (x - landing.X) + 4 * (y - landing.Y) * (y - landing.Y);
            if (d >= bestDistance) return;
            bestDistance = d;
            best = new Vector2(x, y);
        }
    }

    static bool Spans(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax;

    static bool Overlaps(Rect a, Rect b) => Spans(a, b) && a.y < b.yMax - 1e-3f && b.y < a.yMax - 1e-3f;

    /// <summary>The world box round a UI element's rectangle, turned or not.</summary>
    public static Rect WorldBox(RectTransform rt)
    {
        var r = rt.rect;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var p = rt.TransformPoint(new Vector3(k % 2 == 0 ? r.x : r.xMax, k < 2 ? r.y : r.yMax, 0));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}

/// <summary>The candy as toys stand on it: its picture's box in the world and the top edge of its drawing (<see cref="ArtOutline"/>).</summary>
public readonly record struct CandyShape(Rect Box, float[] Top)
{
    /// <summary>The highest point of the drawing between world x <paramref name="left"/> and <paramref name="right"/>, or null where nothing is drawn.</summary>
    public float? TopOver(float left, float right)
    {
        float? highest = null;
        for (var i = 0; i < Top.Length; i++)
        {
            var x0 = Box.x + Box.width * i / Top.Length;
            var x1 = Box.x + Box.width * (i + 1) / Top.Length;
            if (x1 <= left || x0 >= right || Top[i] >= 1f) continue;
            var y = Box.yMax - Top[i] * Box.height;
            if (highest is null || y > highest) highest = y;
        }
        return highest;
    }
}
