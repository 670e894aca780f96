using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

/// <summary>Where things stand on the screen, in canvas units, for the layout checks.</summary>
public static class CanvasBoxes
{
    public static Rect Box(GameObject o)
    {
        var r = FocusNavigator.ScreenRect(o);
        var k = Canvas.ReferenceHeight / CottonCandy.Platform.Core.Screen.height;
        return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
    }

    /// <summary>The clear space between two boxes; negative when they overlap.</summary>
    public static float Gap(Rect a, Rect b) =>
        MathF.Max(MathF.Max(b.x - a.xMax, a.x - b.xMax), MathF.Max(b.y - a.yMax, a.y - b.yMax));

    /// <summary>Whether <paramref name="inner"/> lies wholly inside <paramref name="outer"/> or wholly outside it.</summary>
    public static bool InsideOrOutside(Rect inner, Rect outer) =>
        Gap(inner, outer) >= 0
        || (inner.x >= outer.x && inner.xMax <= outer.xMax && inner.y >= outer.y && inner.yMax <= outer.yMax);
}
