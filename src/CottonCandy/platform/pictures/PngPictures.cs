using CottonCandy.Platform.UI;
using CottonCandy.Platform.Files;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>Reads PNG files into textures, made smaller on the way; for any thread.</summary>
public static class PngPictures
{
    /// <summary>No picture of ours is larger; a bigger file is refused rather than decoded into a huge buffer.</summary>
    public const int MaxSide = 4096;

    /// <summary>A file larger than this is not read: it cannot be a picture of ours.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>The IEND chunk: no data, its type and its CRC.</summary>
    static ReadOnlySpan<byte> End => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>
    /// The picture in <paramref name="path"/> fitted inside <paramref name="maxWidth"/> x <paramref name="maxHeight"/>
    /// (never enlarged), rows from the bottom up; throws <see cref="InvalidDataException"/> when it is not a readable PNG,
    /// <see cref="IOException"/> when it is not a regular file of bounded size.
    /// </summary>
    public static Texture Read(string path, int maxWidth, int maxHeight) => Read(SafeRead.Bytes(path, MaxFileBytes), maxWidth, maxHeight);

    /// <summary>The PNG in <paramref name="png"/>, as <see cref="Read(string, int, int)"/> reads a file.</summary>
    public static Texture Read(byte[] png, int maxWidth, int maxHeight) => Read(png, maxWidth, maxHeight, null);

    /// <summary>As <see cref="Read(byte[], int, int)"/>, of the part <paramref name="crop"/> (pixels from the top left, kept within the picture) alone.</summary>
    public static Texture Read(byte[] png, int maxWidth, int maxHeight, (int X, int Y, int Width, int Height)? crop)
    {
        // A PNG ends with its IEND chunk. Skia decodes a file cut inside its last chunks without a word
        // once every row is in, so a picture that lost its end would pass for whole.
        if (!png.AsSpan().EndsWith(End)) throw new InvalidDataException("the file is cut short");
        using var stream = new MemoryStream(png, writable: false);
        using var codec = SKCodec.Create(stream) ?? throw new InvalidDataException("not a picture");
        if (codec.EncodedFormat != SKEncodedImageFormat.Png) throw new InvalidDataException("not a PNG");
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) throw new InvalidDataException("a picture of " + w + " x " + h);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var full = new SKBitmap(info);
        var result = codec.GetPixels(info, full.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) throw new InvalidDataException("cannot decode: " + result);
        if (result == SKCodecResult.IncompleteInput) throw new InvalidDataException("the file is cut short");
        using var part = Part(full, crop);
        var whole = part ?? full;
        (w, h) = (whole.Width, whole.Height);
        var scale = MathF.Min(1f, MathF.Min(maxWidth / (float)w, maxHeight / (float)h));
        var (tw, th) = (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
        using var small = tw == w && th == h ? null : whole.Resize(new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        var picture = small ?? whole;
        var texture = new Texture(tw, th);
        SkiaPixels.CopyInto(picture, texture);
        return texture;
    }

    static SKBitmap? Part(SKBitmap full, (int X, int Y, int Width, int Height)? crop)
    {
        if (crop is not { } c) return null;
        var x = Math.Clamp(c.X, 0, full.Width - 1);
        var y = Math.Clamp(c.Y, 0, full.Height - 1);
        var rect = new SKRectI(x, y, Math.Clamp(c.X + c.Width, x + 1, full.Width), Math.Clamp(c.Y + c.Height, y + 1, full.Height));
        if (rect.Width == full.Width && rect.Height == full.Height) return null;
        var part = new SKBitmap(new SKImageInfo(rect.Width, rect.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!full.ExtractSubset(part, rect)) { part.Dispose(); return null; }
        return part;
    }
}
