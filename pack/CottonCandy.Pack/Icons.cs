using System.Buffers.Binary;
using CottonCandy.Platform.Desktop;
using SkiaSharp;

namespace CottonCandy.Pack;

/// <summary>The game's own icon drawn by the game's own SVG renderer, at the sizes desktops ask for.</summary>
public static class Icons
{
    public static readonly int[] HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    // PNG-holding .icns entries: 128, 256, 512 and 1024 pixels.
    static readonly (string Type, int Size)[] icnsEntries = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes DIR/SIZExSIZE/apps/NAME.png for every hicolor size.</summary>
    public static void WritePngs(string svg, string folder, string name)
    {
        foreach (var size in HicolorSizes)
        {
            var apps = Path.Combine(folder, size + "x" + size, "apps");
            Directory.CreateDirectory(apps);
            File.WriteAllBytes(Path.Combine(apps, name + ".png"), Png(svg, size));
        }
    }

    public static void WriteIcns(string svg, string file)
    {
        var entries = icnsEntries.Select(e => (e.Type, Data: Png(svg, e.Size))).ToList();
        using var output = File.Create(file);
        var word = new byte[4];
        void Header(string type, int length)
        {
            output.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, length);
            output.Write(word);
        }
        Header("icns", 8 + entries.Sum(e => 8 + e.Data.Length));
        foreach (var (type, data) in entries)
        {
            Header(type, 8 + data.Length);
            output.Write(data);
        }
    }

    /// <summary>A Windows .ico with PNG images (16 to 256 px), for the game's .exe.</summary>
    public static void WriteIco(string svg, string file)
    {
        int[] sizes = [16, 24, 32, 48, 64, 128, 256];
        var images = sizes.Select(s => Png(svg, s)).ToList();
        using var output = new BinaryWriter(File.Create(file));
        output.Write((ushort)0);
        output.Write((ushort)1);
        output.Write((ushort)sizes.Length);
        var offset = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            // 256 is written as 0 in the one-byte width and height.
            output.Write((byte)(sizes[i] % 256));
            output.Write((byte)(sizes[i] % 256));
            output.Write((byte)0);
            output.Write((byte)0);
            output.Write((ushort)1);
            output.Write((ushort)32);
            output.Write(images[i].Length);
            output.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) output.Write(image);
    }

    /// <summary>The icon as PNG bytes; Skia's encoder turns the renderer's premultiplied pixels into the straight alpha PNG wants.</summary>
    static byte[] Png(string svg, int size)
    {
        var pixels = SvgRasterizer.Rasterize(svg, size, size);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidDataException("the icon could not be encoded at " + size + " px");
        return data.ToArray();
    }
}
