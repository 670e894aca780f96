namespace CottonCandy.Tests.App;

/// <summary>The WCAG contrast ratio of relative luminance, and how far a drawn thing stands out from what was behind it.</summary>
public static class Wcag
{
    public static double Luminance(byte r, byte g, byte b)
    {
        static double Channel(byte c)
        {
            var v = c / 255.0;
            return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);
    }

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    public static double Ratio((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Ratio(Luminance(a.R, a.G, a.B), Luminance(b.R, b.G, b.B));

    /// <summary>
    /// How far something drawn stands out: of the pixels it changed (by more than a hint), the contrast that
    /// at least a tenth reach against what was there before it (its outline or ink, enough to draw its shape);
    /// with how many it changed.
    /// </summary>
    public static (double Contrast, int Changed) StandOut(IEnumerable<((byte R, byte G, byte B) Before, (byte R, byte G, byte B) After)> pixels)
    {
        var ratios = new List<double>();
        foreach (var (a, b) in pixels)
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) >= 24) ratios.Add(Ratio(a, b));
        if (ratios.Count == 0) return (0, 0);
        ratios.Sort();
        return (ratios[(int)(ratios.Count * 0.9)], ratios.Count);
    }
}
