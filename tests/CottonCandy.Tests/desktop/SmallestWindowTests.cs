using System.Globalization;
using System.Text.RegularExpressions;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.Lang;

namespace CottonCandy.Tests.Desktop;

/// <summary>
/// The smallest window still shows every word a grown-up reads at a readable size: each label, as
/// laid out in each language, its capital letters at least <see cref="LeastPixels"/> pixels tall
/// when the canvas is as small as the window may make it. The flavours' names, drawn into their
/// ribbons four to a shelf, have no room for that: their type is held to the same pixels instead.
/// </summary>
[Collection("Game")]
public sealed partial class SmallestWindowTests : IDisposable
{
    const float LeastPixels = 9;

    /// <summary>A capital's height in the game's font (DejaVu Sans Bold: 1493 of 2048 units to the em).</summary>
    const float CapitalShare = 1493f / 2048f;

    /// <summary>Screen pixels per canvas unit in the smallest window (the canvas is 1920 units tall).</summary>
    static float Scale => WindowSettings.MinimumHeight / 1920f;

    public void Dispose() => RunStatics.Reset();

    [Fact]
    public void The_smallest_window_keeps_the_game_s_nine_by_sixteen_and_fits_a_small_laptop_screen()
    {
        Assert.Equal(WindowSettings.MinimumWidth * 16, WindowSettings.MinimumHeight * 9);
        // A 1366 x 768 screen, its title bar and a panel taken off, still holds the smallest window.
        Assert.True(WindowSettings.MinimumHeight <= 680, "the smallest window is " + WindowSettings.MinimumHeight + " tall");
    }

    [FontFact]
    public void Every_label_of_every_scene_is_readable_in_every_language()
    {
        using var drawer = new TextDrawer(GameFont.Path);
        var small = new List<string>();
        foreach (var code in Language.Codes)
            foreach (var scene in new[] { SceneNames.HomeScene, SceneNames.Gameplay })
            {
                var store = PreferenceStore.InMemory();
                store.SetString(PreferenceKeys.Language, code);
                var host = TestGame.At(scene, store);
                foreach (var root in host.Engine.Scenes.Active.Roots)
                    foreach (var label in Labels(root.transform))
                    {
                        var perUnit = Scale * Resting(label.transform);
                        // The check's question is written when it opens: every one it can ask.
                        foreach (var text in label.gameObject.name == "Task" ? Tasks() : [label.text])
                        {
                            if (string.IsNullOrWhiteSpace(text)) continue;
                            label.text = text;
                            var pixels = drawer.Layout(label, perUnit).FontSize * perUnit * CapitalShare;
                            if (pixels < LeastPixels) small.Add(code + " " + label.transform.Path + " '" + text + "': " + pixels.ToString("0.0", CultureInfo.InvariantCulture) + " px");
                        }
                    }
            }
        Assert.True(small.Count == 0, "labels smaller than " + LeastPixels + " px in the smallest window:\n" + string.Join("\n", small.Distinct()));
    }

    [Fact]
    public void Every_word_drawn_into_a_picture_is_set_at_least_as_large_as_the_least_label()
    {
        var host = TestGame.At(SceneNames.Gameplay);
        var small = new List<string>();
        var seen = 0;
        foreach (var root in host.Engine.Scenes.Active.Roots)
            foreach (var image in Pictures(root.transform))
            {
                var svg = File.ReadAllText(image.sprite!.FilePath);
                var sizes = FontSize().Matches(svg).Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
                if (sizes.Count == 0 || !svg.Contains("<text", StringComparison.Ordinal)) continue;
                seen++;
                var pixels = sizes.Min() * image.rectTransform.rect.width / image.sprite.Size.X * Resting(image.transform) * Scale;
                if (pixels < LeastPixels) small.Add(image.transform.Path + " (" + image.sprite.name + "): " + pixels.ToString("0.0", CultureInfo.InvariantCulture) + " px");
            }
        Assert.True(seen >= 12, "the flavours' names were not found as pictures");
        Assert.True(small.Count == 0, "words in pictures set smaller than " + LeastPixels + " px in the smallest window:\n" + string.Join("\n", small));
    }

    static IEnumerable<string> Tasks()
    {
        for (var a = 1; a <= 9; a++)
            for (var b = 1; b <= 9; b++)
                for (var c = 1; c <= 9; c++)
                    if (a != b && b != c && a != c) yield return ParentalGate.Task([a, b, c]);
    }

    [GeneratedRegex("font-size=\"([0-9.]+)\"")]
    private static partial Regex FontSize();

    /// <summary>The scale an object is shown at when it has come to rest: a pop-up closed to nothing counts as open.</summary>
    static float Resting(Transform t)
    {
        var s = 1f;
        for (var p = t; p.parent != null; p = p.parent)
            if (p.LocalScale.Y != 0) s *= Math.Abs(p.LocalScale.Y);
        return s;
    }

    static IEnumerable<Text> Labels(Transform t) => All(t).SelectMany(o => o.gameObject.Components.OfType<Text>());

    static IEnumerable<Image> Pictures(Transform t) => All(t).SelectMany(o => o.gameObject.Components.OfType<Image>()).Where(i => i.sprite != null);

    static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        for (var i = 0; i < t.childCount; i++)
            foreach (var c in All(t.GetChild(i))) yield return c;
    }
}
