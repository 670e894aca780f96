using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// A camera that renders one capture-only canvas into a texture instead of the screen, the same
/// view as the main camera: cleared to transparent black, then every picture of the canvas drawn
/// back to front with its size, turn and colour. It draws on the CPU, so every host can capture.
/// </summary>
public sealed class CaptureCamera : Component
{
    public Canvas? canvas;

    readonly List<DrawItem> items = [];

    /// <summary>A capture is never made larger than this on its long side: a huge window would otherwise ask for hundreds of megabytes.</summary>
    public const int MaxSide = 2048;

    /// <summary>The canvas as the screen would show it, in a texture of the screen's pixel size (at most <see cref="MaxSide"/>), rows from the bottom up.</summary>
    public Texture Render()
    {
        var scale = Math.Min(1f, MaxSide / (float)Math.Max(Screen.width, Screen.height));
        return Render((int)MathF.Round(Screen.width * scale), (int)MathF.Round(Screen.height * scale));
    }

    public Texture Render(int width, int height)
    {
        var texture = new Texture(Math.Max(1, width), Math.Max(1, height));
        if (canvas is null) return texture;
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var surface = new SKCanvas(bitmap))
        {
            surface.Clear(SKColors.Transparent);
            UITree.CollectCanvas(canvas, items);
            var pixelsPerUnit = texture.Height / (2f * (Camera.main?.orthographicSize ?? 5f));
            var centre = Camera.main?.transform.position ?? Vector3.Zero;
            foreach (var item in items)
                if (item.Element is Image image && ImageShot.Of(image, item.GroupAlpha) is { } shot) shot.Draw(surface, texture.Width, texture.Height, pixelsPerUnit, centre);
            surface.Flush();
        }
        SkiaPixels.CopyInto(bitmap, texture);
        return texture;
    }
}
