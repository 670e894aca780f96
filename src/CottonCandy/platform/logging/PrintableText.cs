using System.Globalization;
using System.Text;

namespace CottonCandy.Platform.Logging;

/// <summary>
/// Text from outside (a script line, a path) made safe to show: control and formatting
/// characters, and bytes that were not text, written as escapes, so nothing reaches a terminal or a log as raw bytes, and cut
/// to a length.
/// </summary>
public static class PrintableText
{
    /// <summary>The text itself when it is already printable and short enough; otherwise its safe rendering, at most about <paramref name="limit"/> characters and an ellipsis.</summary>
    public static string Of(string text, int limit, bool keepNewlines = false)
    {
        if (text.Length <= limit && IsPrintable(text, keepNewlines)) return text;
        var safe = new StringBuilder(Math.Min(text.Length, limit) + 8);
        var i = 0;
        for (; i < text.Length && safe.Length < limit; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                safe.Append(c).Append(text[++i]);
                continue;
            }
            if (Allowed(c, keepNewlines)) safe.Append(c);
            else if (c < 0x100) safe.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else safe.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        if (i < text.Length) safe.Append('…');
        return safe.ToString();
    }

    static bool IsPrintable(string text, bool keepNewlines)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (!Allowed(c, keepNewlines)) return false;
        }
        return true;
    }

    static bool Allowed(char c, bool keepNewlines)
    {
        if (c == '\t' || (c == '\n' && keepNewlines)) return true;
        // Lone halves of a pair, and the mark a decoder leaves for bytes that were not text.
        if (char.IsSurrogate(c) || c == '\uFFFD') return false;
        return char.GetUnicodeCategory(c) is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned);
    }
}
