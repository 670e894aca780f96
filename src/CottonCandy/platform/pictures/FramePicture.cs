using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// A picture of the main camera's whole view built from a few layers, back to front: image
/// elements as they stand when added, and textures of the view (captures) stretched over all of
/// it. The layers are taken on the main thread; <see cref="Paint"/> may run on any thread.
/// </summary>
public sealed class FramePicture(int width, int height)
{
    readonly List<object> layers = [];
    readonly float pixelsPerUnit = height / (2f * (Camera.main?.orthographicSize ?? 5f));
    readonly Vector3 centre = Camera.main?.transform.position ?? Vector3.Zero;

    public int Width => width;
    public int Height => height;

    /// <summary>How many layers the picture has so far.</summary>
    public int LayerCount => layers.Count;

    public void Add(Image? image)
    {
        if (image != null && image.gameObject.activeInHierarchy && ImageShot.Of(image) is { } shot) layers.Add(shot);
    }

    /// <summary>A texture of the view, rows from the bottom up; its pixels must not change afterwards (a capture's do not).</summary>
    public void Add(Texture? view)
    {
        if (view != null) layers.Add(view);
    }

    /// <summary>The picture as RGBA bytes, top row first.</summary>
    public byte[] Paint() => Paint(0, new SKColor(0xFF, 0xF8, 0xEE));

    /// <summary>
    /// The smallest rectangle, in pixels from the top left, holding what the layers from
    /// <paramref name="firstLayer"/> on draw (what stands in front of a backdrop); null when they draw nothing.
    /// </summary>
    public (int X, int Y, int Width, int Height)? Bounds(int firstLayer)
    {
        var rgba = Paint(firstLayer, SKColors.Transparent);
        int left = width, top = height, right = -1, bottom = -1;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] < 32) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return right < 0 ? null : (left, top, right - left + 1, bottom - top + 1);
    }

    byte[] Paint(int firstLayer, SKColor ground)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var surface = new SKCanvas(bitmap))
        {
            surface.Clear(ground);
            for (var i = firstLayer; i < layers.Count; i++)
            {
                var layer = layers[i];
                if (layer is ImageShot shot) shot.Draw(surface, width, height, pixelsPerUnit, centre);
                else if (layer is Texture view) DrawStretched(surface, view);
            }
            surface.Flush();
        }
        return SkiaPixels.TopDown(bitmap);
    }

    void DrawStretched(SKCanvas surface, Texture view)
    {
        using var bitmap = SkiaPixels.ToBitmap(view);
        using var image = SKImage.FromBitmap(bitmap);
        surface.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
    }
}
