/*
 * Rasterizes the game's SVG art and measures how far words and icons stand out from what lies
 * behind them. Icons go through `Over`, which paints a scene with and without the icon and
 * compares the two bitmaps pixel by pixel. Flavour names are measured differently, by reading the
 * letters' colour from the SVG and comparing it with a copy of the ribbon that has its text
 * removed. Both ways end in a ratio that must reach `Least`. Flavours, bags and backgrounds are
 * listed from the asset folders, so a new picture there is tested without a change here.
 */
using System.Text.RegularExpressions;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using SkiaSharp;
using Xunit.Abstractions;

namespace CottonCandy.Tests.App;

/// <summary>
/// Words and icons stand out from what is behind them by the WCAG contrast ratio of relative
/// luminance, at least 3:1, measured on the art rasterized as the game draws it, placed where the
/// scenes place it (at the 540 x 960 window's scale).
/// </summary>
[Collection("Game")]
public partial class ContrastTests(ITestOutputHelper output)
{
    const float Least = 3f;
    const int Width = 540, Height = 960;

    static string Art(string name) => Path.Combine(Sprite.AssetRoot, name + ".svg");

    /// <summary>
    /// A window-sized picture that art is painted onto in order, later draws covering earlier ones.
    /// It owns its bitmap and canvas but not the pictures drawn on it.
    /// </summary>
    sealed class Raster : IDisposable
    {
        public readonly SKBitmap Bitmap;
        readonly SKCanvas canvas;

        public Raster(int width, int height)
        {
            Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            canvas = new SKCanvas(Bitmap);
            // An opaque ground, so every pixel has a full colour and the comparison can leave
            // alpha out.
            canvas.Clear(new SKColor(0xFF, 0xF8, 0xEE));
        }

        /// <summary>Draws a picture into the box of canvas units (centre, width; height from its own proportions) the scenes give it.</summary>
        public Raster Draw(SKPicture picture, float x, float y, float width, float? height = null)
        {
            var scale = Bitmap.Width / 1080f;
            var w = width * scale;
            // Without a height the picture keeps its proportions: one of 200 by 100 drawn 300
            // units wide becomes 150 units high.
            var h = (height ?? width * picture.CullRect.Height / picture.CullRect.Width) * scale;
            canvas.Save();
            // Canvas units start in the middle with y upwards, pixels at the top left with y
            // downwards, hence the minus before y. At 540 pixels the scale is 0.5, so a square of
            // 150 units at (410, 820) is 75 pixels wide, centred on (475, 70), with its left edge
            // at 437.5.
            canvas.Translate(Bitmap.Width / 2f + x * scale - w / 2, Bitmap.Height / 2f - y * scale - h / 2);
            canvas.Scale(w / picture.CullRect.Width, h / picture.CullRect.Height);
            canvas.DrawPicture(picture);
            // Undoes the move and scale, which would otherwise add up from one draw to the next.
            canvas.Restore();
            canvas.Flush();
            return this;
        }

        public Raster Draw(string art, float x, float y, float width, float? height = null) => Draw(SvgPictures.Get(Art(art)), x, y, width, height);

        public void Dispose()
        {
            // The canvas draws into the bitmap, so it goes first.
            canvas.Dispose();
            Bitmap.Dispose();
        }
    }

    static double IconContrast(SKBitmap behind, SKBitmap with)
    {
        var (contrast, changed) = Wcag.StandOut(
            from y in Enumerable.Range(0, behind.Height)
            from x in Enumerable.Range(0, behind.Width)
            let a = behind.GetPixel(x, y)
            let b = with.GetPixel(x, y)
            select ((a.Red, a.Green, a.Blue), (b.Red, b.Green, b.Blue)));
        // Guards against art that draws nothing or almost nothing, whose contrast would be
        // measured on a handful of pixels.
        Assert.True(changed > 100, "the icon changed only " + changed + " pixels");
        return contrast;
    }

    /// <summary>
    /// The scene is painted afresh on both rasters, so the icon is the only thing that can make
    /// their pixels differ.
    /// </summary>
    static double Over(Action<Raster> scene, Action<Raster> icon)
    {
        using var behind = new Raster(Width, Height);
        using var with = new Raster(Width, Height);
        scene(behind);
        scene(with);
        icon(with);
        return IconContrast(behind.Bitmap, with.Bitmap);
    }

    public static TheoryData<string> FlavourNames => new(Directory.GetFiles(Path.Combine(Sprite.AssetRoot, "flavors"), "text-*.svg").Select(Path.GetFileNameWithoutExtension).Order()!);

    /// <summary>
    /// Matches a text element with plain words inside; one with nested tags would not match and
    /// would stay in the ribbon.
    /// </summary>
    [GeneratedRegex("<text[^>]*>[^<]*</text>")]
    private static partial Regex Words();

    /// <summary>
    /// Captures the fill only when it is a six-digit hex colour written on the text tag itself.
    /// </summary>
    [GeneratedRegex("<text[^>]*fill=\"(#[0-9A-Fa-f]{6})\"")]
    private static partial Regex Ink();

    /// <summary>A flavour's name: the ink of its letters against the ribbon under each of them.</summary>
    [Theory]
    [MemberData(nameof(FlavourNames))]
    public void A_flavour_name_stands_out_from_its_ribbon(string name)
    {
        var svg = File.ReadAllText(Art("flavors/" + name));
        // Takes the last text element, the one painted on top when a name is drawn in several
        // layers. With no match the index throws and the test fails.
        var ink = SKColor.Parse(Ink().Matches(svg)[^1].Groups[1].Value);
        using var folder = new TempFolder();
        var bare = folder.File(name + "-ribbon.svg");
        File.WriteAllText(bare, Words().Replace(svg, ""));
        // Both pictures go through the same `Draw`, so a pixel of the label is compared with the
        // ribbon's pixel at the same place.
        using var ribbon = Draw(SKSvg(bare));
        using var label = Draw(SKSvg(Art("flavors/" + name)));
        var inkLight = Wcag.Luminance(ink.Red, ink.Green, ink.Blue);
        var ratios = new List<double>();
        for (var y = 0; y < label.Height; y++)
            for (var x = 0; x < label.Width; x++)
            {
                var p = label.GetPixel(x, y);
                // Keeps solid letter pixels only. The three channel differences are added up, so
                // being 10 off in each of them still passes at 30, while the blended edges of the
                // letters drop out.
                if (p.Alpha < 250 || Math.Abs(p.Red - ink.Red) + Math.Abs(p.Green - ink.Green) + Math.Abs(p.Blue - ink.Blue) > 30) continue;
                var r = ribbon.GetPixel(x, y);
                // Where the bare ribbon already has the ink's colour, the pixel belongs to the
                // ribbon's own drawing and not to a letter, and would give a false ratio near 1.
                if (Math.Abs(r.Red - ink.Red) + Math.Abs(r.Green - ink.Green) + Math.Abs(r.Blue - ink.Blue) <= 30) continue;
                ratios.Add(Wcag.Ratio(inkLight, Wcag.Luminance(r.Red, r.Green, r.Blue)));
            }
        Assert.True(ratios.Count > 200, name + ": only " + ratios.Count + " pixels of ink");
        ratios.Sort();
        // The lowest twentieth is passed over so that a few stray pixels don't decide: with 400
        // sorted ratios this reads number 20, counting from 0. The count check above also keeps
        // the list from being empty here.
        var least = ratios[ratios.Count / 20];
        output.WriteLine($"{name}: {least:F2}:1");
        Assert.True(least >= Least, $"{name}: its letters stand at {least:F2}:1 from the ribbon");

        static SKPicture SKSvg(string path)
        {
            var svg = Svg.Skia.SKSvg.CreateFromFile(path);
            return svg.Picture!;
        }

        static SKBitmap Draw(SKPicture picture)
        {
            const float scale = 2;
            var bitmap = new SKBitmap(new SKImageInfo((int)(picture.CullRect.Width * scale), (int)(picture.CullRect.Height * scale), SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using var canvas = new SKCanvas(bitmap);
            // Left transparent, unlike the `Raster` ground, because the letter search relies on
            // alpha to skip pixels outside the art.
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
            canvas.Flush();
            return bitmap;
        }
    }

    // The home screen's star button, and the keys' focus ring round it, on the sun of the home backdrop.
    const float RateX = 410, RateY = 820, RateSize = 150;

    [Fact]
    public void The_rate_button_and_the_focus_ring_round_it_stand_out_from_the_sun()
    {
        void Home(Raster r) => r.Draw("app/home-bg", 0, 0, 1080, 1920);
        var button = Over(Home, r => r.Draw("ui/button-rate", RateX, RateY, RateSize));
        // The button is part of the scene here, so the ring is measured against the button as well
        // as the sun wherever it overlaps them. It is 202 units across, 26 more than the button on
        // each side.
        var ring = Over(r => r.Draw("app/home-bg", 0, 0, 1080, 1920).Draw("ui/button-rate", RateX, RateY, RateSize),
            r => r.Draw("ui/focus-ring", RateX, RateY, RateSize + 52, RateSize + 52));
        output.WriteLine($"rate button {button:F2}:1, focus ring {ring:F2}:1");
        Assert.True(button >= Least, $"the rate button stands at {button:F2}:1");
        Assert.True(ring >= Least, $"the focus ring stands at {ring:F2}:1");
    }

    public static TheoryData<string> PaleItems => new(new[] { "bags", "backgrounds" }
        .SelectMany(g => Directory.GetFiles(Path.Combine(Sprite.AssetRoot, "decorations", g), "*.svg").Order().Select(f => g + "/" + Path.GetFileNameWithoutExtension(f))));

    /// <summary>The pale items of the decorating strip (clear bags, pastel scenes) on the tile they are shown on.</summary>
    [Theory]
    [MemberData(nameof(PaleItems))]
    public void A_pale_item_stands_out_from_its_tile(string item)
    {
        var group = item.StartsWith("bags/", StringComparison.Ordinal) ? 4 : 7;
        // Asks the decorating menu itself which tile the group gets, so the test follows the menu
        // if that choice changes.
        var slot = CottonCandy.Decorating.DecorationsMenuScript.OnDeepSlot(group) ? "decorating/item-slot-deep" : "decorating/item-slot";
        var picture = SvgPictures.Get(Art("decorations/" + item));
        // The item is fitted into its 112-unit box, keeping its proportions.
        var fit = 112f / Math.Max(picture.CullRect.Width, picture.CullRect.Height);
        // A picture of 300 by 400 gets a fit of 0.28 and is drawn 84 by 112, inside the tile's
        // width of 140.
        var contrast = Over(r => r.Draw(slot, 0, 0, 140), r => r.Draw(picture, 0, 0, picture.CullRect.Width * fit, picture.CullRect.Height * fit));
        output.WriteLine($"{item}: {contrast:F2}:1");
        Assert.True(contrast >= Least, $"{item} stands at {contrast:F2}:1 from its tile");
    }
}
