/*
 * Checks the tour's comparison on pictures drawn in memory, so neither the game nor a reference
 * file is needed. Screen paints a plain home screen, or the same screen with one deviation, and
 * the tests pass such pairs to TourComparison.Compare. A second test covers pictures of unequal
 * size and writes a contact sheet from two failing stops.
 */
using SkiaSharp;

namespace CottonCandy.Tests.Window;

/// <summary>The tour's tolerance lets animation pass and fails the faults it is there for.</summary>
public class TourComparisonTests
{
    public enum Variant { Same, Jitter, BlurredTitle, MissingCard, StackedCard }

    /// <summary>A small home screen: sky, a title, a card with a button; each fault drawn the way it shows.</summary>
    static TourPicture Screen(Variant variant)
    {
        var info = new SKImageInfo(540, 960, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The canvas is disposed at the end of this block, before the pixels are read from the
        // bitmap below.
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 960), [new SKColor(0xFF, 0xD6, 0xE8), new SKColor(0xC8, 0xE6, 0xFF)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, 540, 960, sky);
            using var title = new SKPaint { Color = new SKColor(0xE0, 0x3C, 0x8A), IsAntialias = true };
            // Must be set before the first draw. The same paint also fills the circle on the card,
            // so that is blurred too.
            if (variant == Variant.BlurredTitle) title.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            using var font = new SKFont(SKTypeface.Default, 84);
            // A pulse of one pixel, as a breathing button moves between two runs.
            var shift = variant == Variant.Jitter ? 1 : 0;
            canvas.DrawText("Cotton", 90 + shift, 200, SKTextAlign.Left, font, title);
            canvas.DrawText("Candy", 120 + shift, 290, SKTextAlign.Left, font, title);
            using var card = new SKPaint { Color = new SKColor(0xFF, 0xF4, 0xD6), IsAntialias = true };
            using var edge = new SKPaint { Color = new SKColor(0x8A, 0x4F, 0xB8), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
            void Card(float x, float y)
            {
                canvas.DrawRoundRect(x, y, 380, 300, 40, 40, card);
                canvas.DrawRoundRect(x, y, 380, 300, 40, 40, edge);
                canvas.DrawCircle(x + 190, y + 150, 60, title);
            }
            // The card covers about 22 % of the picture, so leaving it out goes far beyond the 1.5
            // % of changed pixels allowed.
            if (variant != Variant.MissingCard) Card(80, 460);
            // Drawn 30 pixels right of and 40 below the first card and over it, so the first one's
            // border and circle stay partly visible.
            if (variant == Variant.StackedCard) Card(110, 500);
        }
        var rgba = (byte[])bitmap.Bytes.Clone();
        return new TourPicture(540, 960, rgba);
    }

    [Theory]
    [InlineData(Variant.Same, true)]
    [InlineData(Variant.Jitter, true)]
    [InlineData(Variant.BlurredTitle, false)]
    [InlineData(Variant.MissingCard, false)]
    [InlineData(Variant.StackedCard, false)]
    public void Animation_passes_and_a_blur_a_missing_picture_or_a_second_pop_up_fails(Variant variant, bool passes)
    {
        // "home" has no looser limits of its own, so the general ones apply: 1.5 % of the picture
        // and 30 % of a block.
        var difference = TourComparison.Compare("home", Screen(Variant.Same), Screen(variant));
        Assert.True(difference.Passes == passes, variant + ": " + difference.Describe());
    }

    [Fact]
    public void A_picture_of_another_size_fails_and_the_sheet_is_written()
    {
        // Compare returns on the unequal sizes before it reads a pixel, so the contents of this
        // array don't matter.
        var small = new TourPicture(270, 480, new byte[270 * 480 * 4]);
        var difference = TourComparison.Compare("small", Screen(Variant.Same), small);
        Assert.False(difference.Passes);
        using var folder = new TempFolder();
        var sheet = folder.File("sheet.png");
        // The first stop has a mask and a picture, so its marked pixels and red frame are drawn;
        // the second has no picture and gets only its name and "FAILS".
        TourComparison.WriteContactSheet(sheet, [(TourComparison.Compare("home", Screen(Variant.Same), Screen(Variant.StackedCard)), Screen(Variant.StackedCard)), (difference, null)]);
        Assert.Equal(8, PngImage.Load(sheet).Width / 180);
    }
}
