/*
 * Checks the layout of the grown-ups' check on three levels: distances between its controls, line
 * breaking with simple made-up metrics, and its question in the game's font for each language.
 * Asked opens the check on a fresh home scene, and the tests measure what it built. The static
 * state that a run sets is cleared after each test, and also between languages within the last
 * one.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.Lang;

namespace CottonCandy.Tests.App;

/// <summary>The grown-ups' check as laid out: its question in even lines, and its cancel clear of the tiles.</summary>
[Collection("Game")]
public sealed class GateLayoutTests : IDisposable
{
    public void Dispose() => RunStatics.Reset();

    /// <summary>
    /// The language is stored before the game starts, so the check comes up in it. The store lives
    /// in memory and is new for each call.
    /// </summary>
    static HeadlessHost Asked(string language = Language.English)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(PreferenceKeys.Language, language);
        var host = TestGame.At(SceneNames.HomeScene, store);
        host.Tap("ButtonParents");
        host.Seconds(1);
        Assert.NotNull(host.Find(ParentalGate.PanelName));
        return host;
    }

    [Fact]
    public void The_cancel_stands_well_clear_of_every_tile()
    {
        var host = Asked();
        var cancel = CanvasBoxes.Box(host.Get("ButtonCancel"));
        for (var i = 1; i <= ParentalGate.TileCount; i++)
        {
            var gap = CanvasBoxes.Gap(cancel, CanvasBoxes.Box(host.Get("Tile" + i)));
            Assert.True(gap >= 40, "the cancel is " + gap.ToString("0") + " units from Tile" + i);
        }
    }

    /// <summary>
    /// Each character is as wide as the font size. At size 1 a line's width is its number of
    /// characters, so the breaks can be worked out by hand.
    /// </summary>
    sealed class Monospace : ITextMetrics
    {
        public float Width(string line, float fontSize) => line.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// The long text has 21 characters against a width of 20. Plain filling gives 19 and a lone
    /// "e", while balancing gives 9 and 11, still two lines. The short text fits on one line and
    /// must not be split.
    /// </summary>
    [Theory]
    [InlineData(false, "aaaa bbbb cccc dddd|e")]
    [InlineData(true, "aaaa bbbb|cccc dddd e")]
    [InlineData(true, "aaaa bbbb")]
    public void Even_lines_keep_their_count_and_leave_no_word_alone(bool balance, string expected)
    {
        TestGame.At(SceneNames.HomeScene);
        var label = new GameObject("Words", ui: true).AddComponent<Text>();
        label.text = expected.Replace('|', ' ');
        label.fontSize = 1;
        label.balanceLines = balance;
        var laid = TextLayout.Lay(label, 20, 5, new Monospace());
        Assert.Equal(expected, string.Join("|", laid.Lines));
        Assert.True(laid.Fits);
    }

    [FontFact]
    public void The_question_never_leaves_its_last_word_alone()
    {
        using var drawer = new TextDrawer(GameFont.Path);
        var lone = new List<string>();
        foreach (var code in Language.Codes)
        {
            var host = Asked(code);
            var task = host.Get(ParentalGate.PanelName + "/AnimationHolder/Body/Task").GetComponent<Text>()!;
            // The scales are 0.25, 0.5 and 1, since rounding of glyph widths can move a break from
            // one size to another.
            foreach (var scale in new[] { 480f / 1920, 960f / 1920, 1f })
                for (var a = 1; a <= 9; a++)
                    for (var b = 1; b <= 9; b++)
                        for (var c = 1; c <= 9; c++)
                        {
                            // The digits asked for differ from each other, which leaves 9 x 8 x 7
                            // = 504 questions for each language and scale.
                            if (a == b || b == c || a == c) continue;
                            task.text = ParentalGate.Task([a, b, c]);
                            var lines = drawer.Layout(task, scale).Lines;
                            // A last line without a space inside is a single word. A question that
                            // fits on one line is exempt.
                            if (lines.Length > 1 && !lines[^1].Trim().Contains(' ')) lone.Add(code + " at " + scale + ": " + string.Join(" | ", lines));
                        }
            // Dispose runs only after the whole test, so the statics are cleared here before the
            // next language starts its own game.
            RunStatics.Reset();
        }
        Assert.True(lone.Count == 0, lone.Count + " lone words, such as\n" + string.Join("\n", lone.Take(10)));
    }
}
