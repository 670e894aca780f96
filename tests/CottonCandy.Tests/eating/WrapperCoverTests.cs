using CottonCandy.Eating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;
using SkiaSharp;

namespace CottonCandy.Tests.Eating;

/// <summary>The wrapper of the eating scene hides the whole candy, whichever bag and bow it wears.</summary>
[Collection("Game")]
public class WrapperCoverTests
{
    /// <summary>Alpha of the given pictures as the screen would show them, top row first.</summary>
    static byte[] Alpha(IEnumerable<Image> images)
    {
        int w = CottonCandy.Platform.Core.Screen.width, h = CottonCandy.Platform.Core.Screen.height;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var surface = new SKCanvas(bitmap))
        {
            surface.Clear(SKColors.Transparent);
            var camera = Camera.main!;
            var pixelsPerUnit = h / (2f * camera.orthographicSize);
            foreach (var image in images)
                if (ImageShot.Of(image) is { } shot) shot.Draw(surface, w, h, pixelsPerUnit, camera.transform.position);
        }
        var bytes = bitmap.Bytes;
        var alpha = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) alpha[y * w + x] = bytes[y * bitmap.RowBytes + x * 4 + 3];
        return alpha;
    }

    /// <summary>Pixels of the candy (stick, cotton, bag, bow) that show past the wrapper: candy at least a quarter opaque where the wrapper is under three quarters.</summary>
    static int Uncovered(GamepalyEatCotton eat, Transform wrapper)
    {
        var candy = Alpha([eat.ImageStick, eat.ImageCottonBag, eat.ImageBow]);
        var cover = Alpha(Enumerable.Range(0, wrapper.childCount).Select(i => wrapper.GetChild(i).gameObject.GetComponent<Image>()!));
        var capture = eat.cottonImage.texture!;
        int w = CottonCandy.Platform.Core.Screen.width, h = CottonCandy.Platform.Core.Screen.height;
        Assert.Equal((w, h), (capture.Width, capture.Height));
        var shown = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The capture's rows run from the bottom up.
                var cotton = capture.Pixels[((h - 1 - y) * w + x) * 4 + 3];
                if (Math.Max(candy[y * w + x], cotton) >= 64 && cover[y * w + x] < 192) shown++;
            }
        return shown;
    }

    [Fact]
    public void The_wrapper_hides_the_stick_the_cotton_and_every_bag_with_its_bow()
    {
        var (host, eat, _) = EatingRoadTests.ToEating();
        var wrapper = host.Get("Wrapper").transform;
        Assert.Equal(0, Uncovered(eat, wrapper));
        var bows = DecorationArt.Group(5);
        eat.ImageBow.enabled = true;
        eat.ImageBow.color = Color.white;
        foreach (var (bag, k) in DecorationArt.Group(4).Select((b, k) => (b, k)))
        {
            eat.ImageCottonBag.sprite = bag;
            eat.ImageBow.sprite = bows[k % bows.Length];
            var shown = Uncovered(eat, wrapper);
            Assert.True(shown == 0, $"{bag.FilePath} with {eat.ImageBow.sprite.FilePath}: {shown} pixels show past the wrapper");
        }
        // No bag chosen: the bare cotton on its stick.
        eat.ImageCottonBag.enabled = false;
        eat.ImageBow.enabled = false;
        Assert.Equal(0, Uncovered(eat, wrapper));
    }
}
