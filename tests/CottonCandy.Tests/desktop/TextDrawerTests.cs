/*
 * Checks when the text drawer lays a label out afresh and when it hands back what it kept. Each
 * test builds one label, asks for its layout at one or more scales and watches the drawer's
 * Layouts counter, which rises once for each layout worked out. One test changes a single property
 * between two rounds of calls, and the other switches between scales as a swelling label would. A
 * kept layout is also compared with one from a new drawer, so a stale answer fails too.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.Lang;

namespace CottonCandy.Tests.Desktop;

/// <summary>
/// A label is laid out once while it stays as it is, however often it is drawn, and again as soon
/// as anything that places its words changes; what does not place them (its place, its colour)
/// never lays it out again.
/// </summary>
[Collection("Game")]
public sealed class TextDrawerTests : IDisposable
{
    const float Scale = 960f / 1920;

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the counter and the kept layouts
    /// never carry over from one case to the next.
    /// </summary>
    readonly TextDrawer drawer = new(GameFont.Path);

    public void Dispose() => drawer.Dispose();

    static Text Label()
    {
        TestHosts.WithScenes(("S", _ => { })).Start("S");
        var label = new GameObject("Words", ui: true).AddComponent<Text>();
        label.rectTransform.sizeDelta = new Vector2(600, 300);
        label.text = "Ask a grown-up to open this page";
        return label;
    }

    /// <summary>
    /// The flag tells whether the named change must cost one more layout; each name must match a
    /// case in the test's switch, or nothing would be changed.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "the same words again", false },
        { "moved", false },
        { "coloured", false },
        { "new words", true },
        { "larger letters", true },
        { "a wider box", true },
        { "a taller box", true },
        { "aligned left", true },
        { "best fit", true },
        { "a least size", true },
        { "even lines", true },
    };

    [FontTheory]
    [MemberData(nameof(Changes))]
    public void A_label_is_laid_out_again_only_when_what_places_its_words_changes(string change, bool again)
    {
        var label = Label();
        var first = drawer.Layout(label, Scale);
        // Assert.Same compares references: the kept lines themselves must come back, not an equal
        // copy.
        for (var i = 0; i < 10; i++) Assert.Same(first.Lines, drawer.Layout(label, Scale).Lines);
        var before = drawer.Layouts;
        switch (change)
        {
            // Makes a separate string object with equal characters, so keeping the layout must
            // rest on the words and not on the reference.
            case "the same words again": label.text = new string(label.text.AsSpan()); break;
            case "moved": label.transform.LocalPosition = new Vector3(200, -50, 0); break;
            case "coloured": label.color = new Color(0.2f, 0.4f, 0.9f, 1f); break;
            case "new words": label.text = "Hold the stick"; break;
            case "larger letters": label.fontSize = 90; break;
            case "a wider box": label.rectTransform.sizeDelta = new Vector2(900, 300); break;
            case "a taller box": label.rectTransform.sizeDelta = new Vector2(600, 90); break;
            case "aligned left": label.alignment = TextAnchor.MiddleLeft; break;
            case "best fit": label.resizeTextForBestFit = true; break;
            case "a least size": label.resizeTextMinSize = 30; break;
            case "even lines": label.balanceLines = true; break;
        }
        var laid = drawer.Layout(label, Scale);
        for (var i = 0; i < 10; i++) drawer.Layout(label, Scale);
        Assert.Equal(before + (again ? 1 : 0), drawer.Layouts);
        // What is kept is what a drawer that never saw the label lays out.
        using var other = new TextDrawer(GameFont.Path);
        var fresh = other.Layout(label, Scale);
        Assert.Equal(fresh.Lines, laid.Lines);
        Assert.Equal(fresh.FontSize, laid.FontSize);
    }

    [FontFact]
    public void Each_glyph_size_is_laid_out_once_and_kept_while_a_label_swells_and_shrinks()
    {
        var label = Label();
        var sizes = new[] { Scale, Scale * 1.3f, Scale * 0.8f };
        for (var loop = 0; loop < 5; loop++)
            foreach (var s in sizes)
                drawer.Layout(label, s);
        // Five loops over three scales are 15 calls but only 3 layouts, so a new scale must not
        // push out the ones kept before it.
        Assert.Equal(3, drawer.Layouts);
        label.text = "Hold the stick";
        foreach (var s in sizes) drawer.Layout(label, s);
        // New words make all three kept sizes stale: 3 + 3 = 6.
        Assert.Equal(6, drawer.Layouts);
    }
}
