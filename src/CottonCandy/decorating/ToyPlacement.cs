using CottonCandy.Platform;
using CottonCandy.Platform.UI;

namespace CottonCandy.Decorating;

/// <summary>
/// Where a new toy lands: standing on something (the floor of the toys' area, the top of the candy
/// or another toy), covering no other toy, as near the landing point as that allows. World units.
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

    /// <summary>
    /// The centre for a new toy of box size <paramref name="size"/>: among the spots where it stands on
    /// the floor, on <paramref name="candy"/> (the candy's top edge, its width) or on one of
    /// <paramref name="toys"/> (their boxes) and overlaps none of them, the one nearest <paramref name="landing"/>.
    /// </summary>
    public static Vector2 Spot(Vector2 size, Vector2 landing, IReadOnlyList<Rect> toys, Rect? candy)
    {
        var bodies = new Rect[toys.Count];
        for (var i = 0; i < toys.Count; i++) bodies[i] = Body(toys[i]);
        var feet = size.Y * (0.5f - FeetShare);
        var best = new Vector2(0, Decoration.ToyBottom);
        var bestDistance = float.MaxValue;
        var columns = (int)MathF.Floor(2 * Decoration.ToyHalfWidth / Step);
        for (var c = 0; c <= columns; c++)
        {
            var x = -Decoration.ToyHalfWidth + c * Step;
            var body = Body(new Rect(x - size.X / 2, 0, size.X, size.Y));
            Consider(x, Decoration.ToyBottom);
            if (candy is { } top && Spans(body, top)) Consider(x, top.yMax + feet);
            foreach (var other in bodies)
                if (Spans(body, other)) Consider(x, other.yMax + feet);
        }
        return best;

        void Consider(float x, float y)
        {
            if (y < Decoration.ToyBottom - 1e-4f || y > Decoration.HeightLimit) return;
            var body = Body(new Rect(x - size.X / 2, y - size.Y / 2, size.X, size.Y));
            // The candy is solid from its top down; a toy beside it may stand lower.
            if (candy is { } top && Spans(body, top) && body.y < top.yMax - 1e-3f) return;
            foreach (var other in bodies)
                if (Overlaps(body, other)) return;
            var d = Vector2.DistanceSquared(new Vector2(x, y), landing);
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
