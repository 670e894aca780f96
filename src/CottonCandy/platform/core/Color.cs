/*
 * Holds a colour as four floats, built from bytes or hex text and blended per channel.
 */
namespace CottonCandy.Platform.Core;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // "#FF8000" gives 255, 128, 0 and, with no alpha digits, 255, so about (1, 0.502, 0, 1).
        // Fewer than six digits throw.
        var s = hex.TrimStart('#');
        int P(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), s.Length >= 8 ? P(6) : 255);
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the blend between x and y when t overshoots.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
}
