using System.Runtime.InteropServices;
using CottonCandy.Platform.UI;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// Copies RGBA pixels between Skia bitmaps and our arrays, one row at a time, since a bitmap's rows
/// may be padded. The row rule, in one place: a Skia bitmap and a plain RGBA array run from the top
/// row; a <see cref="Texture"/> runs from the bottom row, as render read-backs deliver it and the
/// eating mask counts it, so row y of a bitmap is row height - 1 - y of a texture.
/// </summary>
public static class SkiaPixels
{
    /// <summary>The bitmap's pixels packed, top row first.</summary>
    public static byte[] TopDown(SKBitmap bitmap)
    {
        var rgba = new byte[bitmap.Width * bitmap.Height * 4];
        FromBitmap(bitmap, rgba, bottomUp: false);
        return rgba;
    }

    /// <summary>Fills <paramref name="texture"/> (of the bitmap's size) from the bitmap and marks it changed.</summary>
    public static void CopyInto(SKBitmap bitmap, Texture texture)
    {
        if (texture.Width != bitmap.Width || texture.Height != bitmap.Height) throw new ArgumentException("the texture is not the bitmap's size");
        FromBitmap(bitmap, texture.Pixels, bottomUp: true);
        texture.Apply();
    }

    /// <summary>A new bitmap of the texture's pixels, the right way up; unpremultiplied, as textures are.</summary>
    public static SKBitmap ToBitmap(Texture texture)
    {
        var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var target = bitmap.GetPixels();
        var row = texture.Width * 4;
        for (var y = 0; y < texture.Height; y++) Marshal.Copy(texture.Pixels, Flip(y, texture.Height, true) * row, target + y * bitmap.RowBytes, row);
        return bitmap;
    }

    static void FromBitmap(SKBitmap bitmap, byte[] rgba, bool bottomUp)
    {
        if (bitmap.BytesPerPixel != 4) throw new ArgumentException("not a 4-byte bitmap");
        var source = bitmap.GetPixels();
        var row = bitmap.Width * 4;
        for (var y = 0; y < bitmap.Height; y++) Marshal.Copy(source + y * bitmap.RowBytes, rgba, Flip(y, bitmap.Height, bottomUp) * row, row);
    }

    static int Flip(int y, int height, bool bottomUp) => bottomUp ? height - 1 - y : y;
}
