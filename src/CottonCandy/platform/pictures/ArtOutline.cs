using System.Collections.Concurrent;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// The top edge of a picture's drawing, column by column: for each of <see cref="Columns"/> columns
/// across the picture, how far down from its top the first solid pixel lies, as a share of its
/// height (1 where the column is empty). Measured once per file from a small drawing of it.
/// </summary>
public static class ArtOutline
{
    public const int Columns = 64;
    const int Rows = 128;

    static readonly ConcurrentDictionary<string, float[]> tops = new(StringComparer.Ordinal);

    public static float[] Top(string path) => tops.GetOrAdd(path, Measure);

    static float[] Measure(string path)
    {
        var top = new float[Columns];
        Array.Fill(top, 1f);
        SKPicture picture;
        try { picture = SvgPictures.Get(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Xml.XmlException or InvalidOperationException or UnauthorizedAccessException)
        {
            // An unreadable picture has no edge to stand on; the reason is logged where it is drawn.
            return top;
        }
        var cull = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(Columns, Rows, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(Columns / cull.Width, Rows / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        var pixels = bitmap.Bytes;
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
                if (pixels[y * bitmap.RowBytes + x * 4 + 3] >= 128)
                {
                    top[x] = y / (float)Rows;
                    break;
                }
        return top;
    }
}
