using System.Globalization;
using System.Resources;
using CottonCandy.Lang;
using StbTrueTypeSharp;

namespace CottonCandy.Tests.Lang;

/// <summary>The game's font draws every letter of every grown-ups' text in every language.</summary>
[Collection("Game")]
public sealed class GlyphTests
{
    /// <summary>Every text of <paramref name="code"/> by key, as the game reads it (English where a language has none of its own).</summary>
    public static IEnumerable<(string Key, string Text)> Texts(string code)
    {
        var culture = CultureInfo.GetCultureInfo(code);
        var neutral = Words.Resources.GetResourceSet(CultureInfo.InvariantCulture, true, true)!;
        foreach (System.Collections.DictionaryEntry entry in neutral)
            yield return ((string)entry.Key, Words.Get((string)entry.Key, culture));
    }

    [FontFact]
    public void The_font_has_a_glyph_for_every_letter_of_every_language()
    {
        var font = StbTrueType.CreateFont(File.ReadAllBytes(GameFont.Path!), 0);
        Assert.True(font != null, "the font " + GameFont.Path + " cannot be read");
        var missing = new List<string>();
        foreach (var code in Language.Codes)
            foreach (var (key, text) in Texts(code))
                for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    var letter = char.ConvertToUtf32(text, i);
                    if (letter != ' ' && StbTrueType.stbtt_FindGlyphIndex(font, letter) == 0)
                        missing.Add(code + " " + key + ": U+" + letter.ToString("X4", CultureInfo.InvariantCulture) + " '" + char.ConvertFromUtf32(letter) + "'");
                }
        Assert.True(missing.Count == 0, "no glyph in " + GameFont.Path + " for:\n" + string.Join("\n", missing.Distinct()));
    }
}
