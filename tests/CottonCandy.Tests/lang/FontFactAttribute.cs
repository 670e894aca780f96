using CottonCandy.Platform.Desktop;

namespace CottonCandy.Tests.Lang;

/// <summary>A test that needs the game's real font file: skipped, saying what to install, where there is none.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (GameFont.Path is null) Skip = "No bold sans font found (fc-match): install fonts-dejavu-core and fontconfig to check the grown-ups' texts against it";
    }
}

public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute()
    {
        if (GameFont.Path is null) Skip = "No bold sans font found (fc-match): install fonts-dejavu-core and fontconfig";
    }
}

/// <summary>The font file the game would draw with here, found once.</summary>
public static class GameFont
{
    static readonly Lazy<string?> path = new(FontLocator.FindBoldSans);

    public static string? Path => path.Value;
}
