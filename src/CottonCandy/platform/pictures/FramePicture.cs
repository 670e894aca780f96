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
    public byte[] Paint()
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var surface = new SKCanvas(bitmap))
        {
            surface.Clear(new SKColor(0xFF, 0xF8, 0xEE));
            foreach (var layer in layers)
            {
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
