using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Lang;

/// <summary>
/// Every grown-ups' text of every language, laid out in its own box on the real home screen with
/// the drawer's own layout and the real font, at the window sizes the game is played in.
/// </summary>
[Collection("Game")]
public sealed class TextFitTests : IDisposable
{
    // Screen pixels per canvas unit: the smallest window (480 high), the default (960), full HD, 1440, the canvas itself and a 4K screen's height.
    static readonly float[] scales = [480f / 1920, 960f / 1920, 1080f / 1920, 1440f / 1920, 1f, 2160f / 1920];

    public void Dispose() => RunStatics.Reset();

    sealed class Check(TextDrawer drawer)
    {
        public readonly List<string> Problems = [];
        public readonly HashSet<string> Keys = [];

        public void Fit(string code, string key, Text label, string text)
        {
            Keys.Add(key);
            label.text = text;
            foreach (var scale in scales)
            {
                var laid = drawer.Layout(label, scale);
                var path = label.transform.Path;
                if (!laid.Fits)
                    Problems.Add(code + " " + key + " at " + scale + " px/unit overflows " + path + " even at size " + laid.FontSize.ToString("0.#") + ": " + string.Join(" | ", laid.Lines));
                else if (string.Join(" ", laid.Lines) != text.Replace("\n", " "))
                    Problems.Add(code + " " + key + " at " + scale + " px/unit lost words in " + path + ": " + string.Join(" | ", laid.Lines));
            }
        }
    }

    static IEnumerable<Text> Labels(Transform t)
    {
        if (t.gameObject.GetComponent<Text>() is { } label) yield return label;
        foreach (var child in t.Children)
            foreach (var below in Labels(child)) yield return below;
    }

    [FontFact]
    public void Every_text_of_every_language_fits_its_box_without_a_cut_word()
    {
        using var drawer = new TextDrawer(GameFont.Path);
        var check = new Check(drawer);
        foreach (var code in Language.Codes)
        {
            var store = PreferenceStore.InMemory();
            store.SetString(PreferenceKeys.Language, code);
            var host = TestGame.At(SceneNames.HomeScene, store);
            Assert.Equal(code, Language.Current);
            var scene = host.Engine.Scenes.Active;
            var labels = scene.Roots.SelectMany(r => Labels(r.transform)).ToList();
            foreach (var label in labels)
                if (label.gameObject.GetComponent<LocalizedText>() is { } localized) check.Fit(code, localized.key, label, Words.Get(localized.key));

            // The words set while playing, each in the box it is shown in.
            var title = labels.Single(l => l.transform.Path.EndsWith(MenuManager.MessageTitlePath, StringComparison.Ordinal));
            var message = labels.Single(l => l.transform.Path.EndsWith(MenuManager.MessageTextPath, StringComparison.Ordinal));
            foreach (var (key, text) in GlyphTests.Texts(code))
            {
                if (key.StartsWith("MessageTitle", StringComparison.Ordinal)) check.Fit(code, key, title, text);
                if (key.StartsWith("MessageText", StringComparison.Ordinal)) check.Fit(code, key, message, text);
            }
            var done = labels.Single(l => l.transform.Path.EndsWith("/ResetDone", StringComparison.Ordinal));
            foreach (var key in new[] { Words.CornerResetDone, Words.CornerResetNotSaved }) check.Fit(code, key, done, Words.Get(key));

            // The check's question for every three digits it can ask.
            var task = labels.Single(l => l.transform.Path.EndsWith(ParentalGate.PanelName + "/AnimationHolder/Body/Task", StringComparison.Ordinal));
            for (var a = 1; a <= 9; a++)
                for (var b = 1; b <= 9; b++)
                    for (var c = 1; c <= 9; c++)
                        if (a != b && b != c && a != c) check.Fit(code, Words.GateTask, task, ParentalGate.Task([a, b, c]));
            for (var d = 1; d <= 9; d++) check.Keys.Add(Words.DigitKey(d));
        }
        Assert.True(check.Problems.Count == 0, string.Join("\n", check.Problems));
        // Only the terminal's words are not drawn.
        var untried = GlyphTests.Texts(Language.English).Select(t => t.Key).Where(k => !k.StartsWith("Terminal", StringComparison.Ordinal) && !check.Keys.Contains(k));
        Assert.Empty(untried);
    }
}
