using CottonCandy.Gallery;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.Pictures;
using CottonCandy.Tests.Window;

namespace CottonCandy.Tests.Desktop;

public class PngFileTests
{
    /// <summary>Pixels that tell rows and channels apart: every byte depends on its place, alpha included (some clear, some half).</summary>
    static byte[] Pattern(int width, int height, bool opaque)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 7), (byte)(y * 13), (byte)(x + y), opaque ? (byte)255 : (byte)((x * 31 + y * 17) % 256));
            }
        return rgba;
    }

    [Theory]
    // One pixel; odd widths whose rows Skia may pad; the gallery's own size, opaque as its pictures are.
    [InlineData(1, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(37, 11, true)]
    [InlineData(CandyGallery.PictureWidth, CandyGallery.PictureHeight, true)]
    public void A_saved_picture_reads_back_pixel_for_pixel_as_the_gallery_s_kind(int width, int height, bool opaque)
    {
        using var folder = new TempFolder();
        var path = folder.File("picture.png");
        var rgba = Pattern(width, height, opaque);

        PngFile.Save(path, rgba, width, height, durable: true);

        var png = CandyGallery.ReadPicture(path);
        var decoded = PngImage.Decode(png);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Rgba);
        // Read back as a texture, the rows turn: its first row is the picture's bottom one.
        var texture = PngPictures.Read(png, width, height);
        var row = width * 4;
        Assert.Equal(rgba.AsSpan((height - 1) * row, row).ToArray(), texture.Pixels.AsSpan(0, row).ToArray());
        Assert.Equal(rgba.AsSpan(0, row).ToArray(), texture.Pixels.AsSpan((height - 1) * row, row).ToArray());
    }

    [Fact]
    public void Pixels_short_of_the_size_leave_no_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("picture.png");
        Assert.Throws<ArgumentException>(() => PngFile.Save(path, new byte[4 * 4 * 4 - 1], 4, 4));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
