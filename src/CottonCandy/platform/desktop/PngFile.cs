using System.Runtime.InteropServices;
using CottonCandy.Platform.Files;
using SkiaSharp;

namespace CottonCandy.Platform.Desktop;

/// <summary>Writes 8-bit RGBA pictures as PNG files, through Skia's encoder.</summary>
public static class PngFile
{
    // The sub filter at the lowest zlib level: as quick as filterless rows, a little smaller; the
    // thorough settings take four times as long for a quarter less, too slow for a shot mid-road.
    static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.Sub, 1);

    /// <summary>
    /// Saves RGBA bytes, top row first, unpremultiplied, as a PNG; the file is written whole or not at all. A
    /// <paramref name="durable"/> file is on the disk before it takes its name, so it outlives a power cut.
    /// </summary>
    public static void Save(string path, byte[] rgba, int width, int height, bool durable = false)
    {
        using var png = Encode(rgba, width, height);
        AtomicFile.Write(path, file => file.Write(png.AsSpan()), durable);
    }

    static SKData Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("the pixels do not fill " + width + " x " + height);
        // Unpremultiplied RGBA keeps the alpha channel (colour type 6) even when every pixel is opaque, as the gallery's check expects.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixels = new SKPixmap(info, pinned.AddrOfPinnedObject(), width * 4);
            return pixels.Encode(Options) ?? throw new IOException("the picture could not be encoded as PNG");
        }
        finally
        {
            pinned.Free();
        }
    }
}
