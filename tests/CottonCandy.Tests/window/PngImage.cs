/*
 * Turns screenshots into one form in memory, RGBA bytes row by row from the top, so that tests can
 * count colours and measure how far two pictures differ. Decode reads PNG files and DecodeXwd
 * reads xwd dumps; both throw InvalidDataException for the formats they do not handle and end in
 * the private constructor. Decode joins the compressed chunks, inflates them and then undoes the
 * row filters from the top down, since a row may build on the one above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CottonCandy.Tests.Window;

/// <summary>A decoded PNG: 8-bit RGB or RGBA, not interlaced (what the game writes), as RGBA pixels, top row first.</summary>
public sealed class PngImage
{
    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) from the top left, packed as 0xRRGGBBAA.</summary>
    public uint Pixel(int x, int y)
    {
        // Four bytes a pixel: in a picture 10 wide, (3, 2) starts at (2 * 10 + 3) * 4 = 92.
        var i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    /// <summary>How many pixels each colour covers.</summary>
    public Dictionary<uint, int> ColourCounts()
    {
        var counts = new Dictionary<uint, int>();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        return counts;
    }

    /// <summary>The share of pixels that differ clearly (by more than 24 in any channel) from the same pixel of another picture of the same size.</summary>
    public double DifferentPixels(PngImage other) => DifferentPixels(other, 0, 0, Width, Height);

    /// <summary>The same share inside a rectangle (pixels from the top left).</summary>
    public double DifferentPixels(PngImage other, int left, int top, int width, int height)
    {
        // One index serves both pictures, so they must have the same width. The rectangle must lie
        // inside them and hold at least one pixel, as its area is the divisor.
        var different = 0;
        for (var y = top; y < top + height; y++)
            for (var x = left; x < left + width; x++)
            {
                var i = (y * Width + x) * 4;
                // Alpha is not compared. The break counts a pixel once however many channels
                // differ, and a difference of exactly 24 is not counted.
                for (var c = 0; c < 3; c++)
                    if (Math.Abs(Rgba[i + c] - other.Rgba[i + c]) > 24) { different++; break; }
            }
        return different / (double)(width * height);
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>A picture of a display as x11-apps' xwd writes it (a true-colour Z pixmap of 24 or 32 bits a pixel), as RGBA.</summary>
    public static PngImage DecodeXwd(byte[] file)
    {
        // The header is a run of big-endian 32-bit words, whatever the byte order of the pixels; i
        // counts words, not bytes.
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(i * 4));
        if (file.Length < 100 || Field(1) != 7 || Field(2) != 2) throw new InvalidDataException("not an XWD Z pixmap");
        int width = (int)Field(4), height = (int)Field(5), bits = (int)Field(11), perLine = (int)Field(12);
        var mostFirst = Field(7) == 1;
        var masks = new[] { Field(14), Field(15), Field(16) };
        if (bits is not (24 or 32)) throw new InvalidDataException("an XWD of " + bits + " bits a pixel");
        // The pixels come after the header, whose own size is word 0, and a colour table of
        // 12-byte entries, counted in word 19.
        var at = (int)Field(0) + (int)Field(19) * 12;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Rows start perLine bytes apart, which can be more than the pixels fill when rows
                // are padded.
                var p = file.AsSpan(at + y * perLine + x * (bits / 8), bits / 8);
                uint value = 0;
                // Builds the value from its highest byte down. With the least byte first, 33 22 11
                // 00 (hex) is taken from the end and gives 0x00112233.
                for (var b = 0; b < p.Length; b++) value |= (uint)p[mostFirst ? b : p.Length - 1 - b] << (8 * (p.Length - 1 - b));
                // The mask picks a channel and its trailing zeros say how far to shift: 0x112233
                // under 0x00FF00 is 0x2200, shifted by 8 to 0x22.
                for (var c = 0; c < 3; c++)
                    rgba[(y * width + x) * 4 + c] = (byte)((value & masks[c]) >> System.Numerics.BitOperations.TrailingZeroCount(masks[c]));
                rgba[(y * width + x) * 4 + 3] = 255;
            }
        return new PngImage(width, height, rgba);
    }

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum.
        for (var at = 8; at + 8 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Byte 8 of the header is the bit depth, byte 9 the colour type and byte 12
                    // the interlace method.
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures are read");
                    channels = body[9] switch
                    {
                        6 => 4,
                        2 => 3,
                        _ => throw new InvalidDataException("only RGB and RGBA pictures are read"),
                    };
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so they are joined
                    // before inflating.
                    data.Write(body);
                    break;
            }
            if (type == "IEND") break;
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no picture header");

        var stride = width * channels;
        // Each row carries its filter number in one byte before the pixels: 4 RGB pixels make a
        // stride of 12 and 13 raw bytes.
        var raw = new byte[(stride + 1) * height];
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var row = pixels.AsSpan(y * stride, stride);
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            // The row above has already been unfiltered here; the first row counts as having zeros
            // above it.
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // These are the same channel's bytes to the left, above and above left, so the
                // step back is a whole pixel; left of the first pixel they are 0.
                int a = i >= channels ? row[i - channels] : 0, b = above[i], c = i >= channels ? above[i - channels] : 0;
                // The cast wraps the sum modulo 256, as the filters require: 250 + 10 gives 4.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad row filter " + filter),
                });
            }
        }
        if (channels == 4) return new PngImage(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int s = 0, d = 0; s < pixels.Length; s += 3, d += 4)
        {
            rgba[d] = pixels[s];
            rgba[d + 1] = pixels[s + 1];
            rgba[d + 2] = pixels[s + 2];
            rgba[d + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
