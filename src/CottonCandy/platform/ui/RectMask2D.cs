using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>Shows what lies below it only inside its own rectangle, and takes touches there only.</summary>
public sealed class RectMask2D : Component
{
    /// <summary>The rectangle in world units (axis-aligned; a turned mask clips to its bounds).</summary>
    public Rect WorldRect()
    {
        var rt = rectTransform;
        var r = rt.rect;
        var a = rt.TransformPoint(new Vector3(r.x, r.y, 0));
        var b = rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
