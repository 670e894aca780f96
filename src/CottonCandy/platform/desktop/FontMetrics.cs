using FontStashSharp;
using CottonCandy.Platform.UI;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// The font's measures in canvas units at one pixel scale, taken from the glyph sizes the text
/// drawer draws with, so that a label is laid out exactly as it will be drawn.
/// </summary>
public sealed class FontMetrics(FontSystem fonts) : ITextMetrics
{
    /// <summary>Screen pixels per canvas unit, upright, where the label is drawn.</summary>
    public float PixelsPerUnit = 1f;

    /// <summary>Glyph sizes in steps, so that a label that grows does not fill the atlas with every size.</summary>
    public static int FontKey(float pixels)
    {
        var p = Math.Max(4f, pixels);
        if (p <= 40) return (int)MathF.Ceiling(p);
        if (p <= 120) return (int)MathF.Ceiling(p / 4) * 4;
        return Math.Min(512, (int)MathF.Ceiling(p / 12) * 12);
    }

    /// <summary>The glyph font a letter height is drawn with, and the canvas units one of its pixels spans.</summary>
    public DynamicSpriteFont Font(float fontSize, out float unitsPerGlyphPixel)
    {
        var key = FontKey(fontSize * PixelsPerUnit);
        unitsPerGlyphPixel = fontSize / key;
        return fonts.GetFont(key);
    }

    public float Width(string line, float fontSize)
    {
        var font = Font(fontSize, out var units);
        return font.MeasureString(line).X * units;
    }

    public float LineHeight(float fontSize)
    {
        var font = Font(fontSize, out var units);
        return font.LineHeight * units;
    }
}
