using System.Buffers.Binary;
using System.Runtime.InteropServices;
using CottonCandy.Platform.Files;
using SkiaSharp;

namespace CottonCandy.Platform.Desktop;

/// <summary>Writes 8-bit RGBA pictures as PNG files, through Skia's encoder, with an optional text note.</summary>
public static class PngFile
{
    // The sub filter at the lowest zlib level: as quick as filterless rows, a little smaller; the
    // thorough settings take four times as long for a quarter less, too slow for a shot mid-road.
    static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.Sub, 1);

    /// <summary>The signature and the header chunk, which always comes first: a note goes right after it.</summary>
    const int HeaderEnd = 8 + 4 + 4 + 13 + 4;

    /// <summary>
    /// Saves RGBA bytes, top row first, unpremultiplied, as a PNG; the file is written whole or not at all. A
    /// <paramref name="durable"/> file is on the disk before it takes its name, so it outlives a power cut.
    /// </summary>
    public static void Save(string path, byte[] rgba, int width, int height, bool durable = false, (string Key, string Text)? note = null)
    {
        using var png = Encode(rgba, width, height);
        var text = note is { } n ? TextChunk(n.Key, n.Text) : [];
        AtomicFile.Write(path, file =>
        {
            var bytes = png.AsSpan();
            file.Write(bytes[..HeaderEnd]);
            file.Write(text);
            file.Write(bytes[HeaderEnd..]);
        }, durable);
    }

    /// <summary>The text of the tEXt note named <paramref name="key"/> before the picture's data, or null.</summary>
    public static string? Note(ReadOnlySpan<byte> png, string key)
    {
        var at = 8;
        while (at + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12L + length > png.Length) return null;
            var type = png.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) return null;
            if (type.SequenceEqual("tEXt"u8))
            {
                var text = System.Text.Encoding.Latin1.GetString(png.Slice(at + 8, length));
                var zero = text.IndexOf('\0');
                if (zero > 0 && text[..zero] == key) return text[(zero + 1)..];
            }
            at += 12 + length;
        }
        return null;
    }

    /// <summary>A tEXt chunk (keyword, a zero, Latin-1 text) that readers of the picture may skip.</summary>
    static byte[] TextChunk(string key, string text)
    {
        var data = System.Text.Encoding.Latin1.GetBytes(key + "\0" + text);
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>The chunk's check: CRC-32 of its type and data, as PNG defines it.</summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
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
