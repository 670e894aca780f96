using System.Buffers.Binary;
using System.IO.Compression;

namespace CottonCandy.Platform.Desktop;

/// <summary>Writes 8-bit RGBA pictures as PNG files.</summary>
public static class PngFile
{
    static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>
    /// Saves RGBA bytes, top row first, as a PNG; the file is written whole or not at all. A
    /// <paramref name="durable"/> file is on the disk before it takes its name, so it outlives a power cut.
    /// </summary>
    public static void Save(string path, byte[] rgba, int width, int height, bool durable = false, (string Key, string Text)? note = null)
    {
        var raw = new byte[(width * 4 + 1) * height];
        for (var y = 0; y < height; y++)
        {
            // Filter type 0 (none) on every row: simple, and screenshots compress well enough.
            raw[y * (width * 4 + 1)] = 0;
            Buffer.BlockCopy(rgba, y * width * 4, raw, y * (width * 4 + 1) + 1, width * 4);
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        AtomicFile.Write(path, file =>
        {
            file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
            header[8] = 8;
            header[9] = 6;
            Chunk(file, "IHDR", header);
            // A text note (tEXt: keyword, a zero, Latin-1 text) that readers of the picture may skip.
            if (note is { } n) Chunk(file, "tEXt", System.Text.Encoding.Latin1.GetBytes(n.Key + "\0" + n.Text));
            Chunk(file, "IDAT", compressed.ToArray());
            Chunk(file, "IEND", []);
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

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc ^ 0xFFFFFFFFu);
        s.Write(four);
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
}
