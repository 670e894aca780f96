using SkiaSharp;
using CottonCandy.Platform.Pictures;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Turns our SVG art into pixels at any size. Parsed pictures are kept (<see cref="SvgPictures"/>),
/// so a picture shown at a new size is only drawn again, not read again. Safe to call from several threads.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Premultiplied RGBA bytes, top row first, of the picture stretched over width x height.</summary>
    public static byte[] Rasterize(string path, int width, int height)
    {
        var picture = SvgPictures.Get(path);
        var cull = picture.CullRect;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        // Some sizes come back with padded rows; the GPU upload wants them packed.
        return SkiaPixels.TopDown(bitmap);
    }
}
