namespace CottonCandy.Platform.UI;

/// <summary>How wide a line is and how tall a line stands, in canvas units, at a letter height.</summary>
public interface ITextMetrics
{
    float Width(string line, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>A label's text as drawn: its lines, the letter height they were set at, and whether they stay in the box.</summary>
public readonly record struct TextLines(string[] Lines, float FontSize, bool Fits);

/// <summary>
/// Lays a label's text out in its box: lines are broken between words, never inside one, to
/// fit the width. With best fit, a text that still runs past the width or the height is set a
/// step smaller, and again, down to the label's least size.
/// </summary>
public static class TextLayout
{
    /// <summary>Each best-fit step is this share of the size before it.</summary>
    public const float ShrinkStep = 0.94f;

    // Measures round a little differently at each glyph size; half a unit is no overflow.
    const float Slack = 0.5f;

    public static TextLines Lay(Text label, float width, float height, ITextMetrics metrics)
    {
        var size = label.fontSize;
        var least = label.resizeTextForBestFit ? Math.Min(label.resizeTextMinSize, size) : size;
        while (true)
        {
            var lines = Wrap(label.text, size, width, metrics);
            var fits = Fits(lines, size, width, height, metrics);
            if (fits || size <= least) return new(label.balanceLines ? Balance(label.text, size, width, lines, metrics) : lines, size, fits);
            size = Math.Max(least, size * ShrinkStep);
        }
    }

    static bool Fits(string[] lines, float size, float width, float height, ITextMetrics metrics)
    {
        if (lines.Length * metrics.LineHeight(size) > height + Slack) return false;
        foreach (var line in lines)
            if (metrics.Width(line, size) > width + Slack) return false;
        return true;
    }

    /// <summary>The same text in as many lines as <paramref name="lines"/>, wrapped at the narrowest width that keeps that count.</summary>
    static string[] Balance(string text, float size, float width, string[] lines, ITextMetrics metrics)
    {
        if (lines.Length < 2) return lines;
        float narrow = 0, wide = width;
        // A few halvings come within a unit or two of the narrowest width; each narrower one only ever adds lines.
        for (var step = 0; step < 12; step++)
        {
            var middle = (narrow + wide) / 2;
            if (Wrap(text, size, middle, metrics).Length <= lines.Length) wide = middle;
            else narrow = middle;
        }
        return Wrap(text, size, wide, metrics);
    }

    static string[] Wrap(string text, float size, float width, ITextMetrics metrics)
    {
        var result = new List<string>();
        foreach (var line in text.Replace("\r", "").Split('\n'))
        {
            var current = "";
            foreach (var word in line.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && metrics.Width(candidate, size) > width)
                {
                    result.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            result.Add(current);
        }
        return [.. result];
    }
}
