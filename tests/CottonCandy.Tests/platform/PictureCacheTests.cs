using System.Diagnostics;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using SkiaSharp;
using Svg.Skia;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// Parsed pictures are kept between runs: a second start reads them back, a changed SVG is parsed
/// again, and whatever sits where an entry should be (damaged, cut short, foreign, another art's, a
/// link, a pipe, a huge file, a folder) is never drawn: the picture is the art's own, and a good
/// entry takes its place where a file of ours can.
/// </summary>
[Collection("Game")]
public sealed class PictureCacheTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly string art, other, cache;

    public PictureCacheTests()
    {
        art = folder.File("candy.svg");
        other = folder.File("title.svg");
        File.Copy(Path.Combine(Sprite.AssetRoot, "app", "intro-candy.svg"), art);
        // With text: its font must come back with it.
        File.Copy(Path.Combine(Sprite.AssetRoot, "flavors", "text-01-strawberry.svg"), other);
        cache = folder.File("cache/" + PictureCache.FolderName);
        PictureCache.Folder = cache;
    }

    public void Dispose()
    {
        PictureCache.Folder = null;
        SvgPictures.Forget(art);
        SvgPictures.Forget(other);
        folder.Dispose();
    }

    string Entry(string svg) => PictureCache.EntryPath(cache, svg);

    /// <summary>The picture as this run would draw it, read afresh (from the cache when it can).</summary>
    static byte[] Drawn(string svg)
    {
        SvgPictures.Forget(svg);
        return Pixels(SvgPictures.Get(svg));
    }

    /// <summary>The art parsed straight from its file, past any cache.</summary>
    static byte[] Parsed(string svg) => Pixels(SKSvg.CreateFromFile(svg).Picture!);

    static byte[] Pixels(SKPicture picture)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(96, 96, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(96 / picture.CullRect.Width, 96 / picture.CullRect.Height);
        canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap.Bytes;
    }

    [Fact]
    public void A_second_start_reads_the_pictures_back_and_draws_them_the_same()
    {
        foreach (var svg in new[] { art, other }) Assert.Equal(Parsed(svg), Drawn(svg));
        Assert.Equal((0, 2), (PictureCache.Read, PictureCache.Made));
        Assert.True(File.Exists(Entry(art)) && File.Exists(Entry(other)));

        // The next run: nothing parsed.
        PictureCache.Folder = cache;
        foreach (var svg in new[] { art, other }) Assert.Equal(Parsed(svg), Drawn(svg));
        Assert.Equal((2, 0, 0), (PictureCache.Read, PictureCache.Made, PictureCache.Refused));
        Assert.Contains("2 read from the cache, 0 parsed from the art", PictureCache.Summary());
    }

    [Fact]
    public void A_changed_svg_is_parsed_again_and_its_new_look_kept()
    {
        Drawn(art);
        var before = Parsed(art);
        File.WriteAllText(art, File.ReadAllText(art).Replace("<svg ", "<svg opacity=\"0.5\" ", StringComparison.Ordinal));
        PictureCache.Folder = cache;
        var after = Drawn(art);
        Assert.NotEqual(before, after);
        Assert.Equal(Parsed(art), after);
        Assert.Equal((0, 1), (PictureCache.Read, PictureCache.Made));
        Assert.Equal(after, Drawn(art));
        Assert.Equal(1, PictureCache.Read);
    }

    /// <summary>What is put where the art's entry lies, once a good entry of it has been made.</summary>
    static readonly Dictionary<string, Action<PictureCacheTests, string>> Hostile = new()
    {
        ["nothing"] = (_, entry) => File.Delete(entry),
        ["one byte changed"] = (_, entry) =>
        {
            var bytes = File.ReadAllBytes(entry);
            bytes[bytes.Length / 2] ^= 0x40;
            File.WriteAllBytes(entry, bytes);
        },
        ["cut short"] = (_, entry) =>
        {
            using var file = new FileStream(entry, FileMode.Open);
            file.SetLength(file.Length / 2);
        },
        ["empty"] = (_, entry) => File.WriteAllBytes(entry, []),
        ["foreign bytes"] = (_, entry) => File.WriteAllBytes(entry, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]),
        ["another art's whole entry"] = (t, entry) => File.Copy(t.Entry(t.other), entry, overwrite: true),
        ["a link to another art's entry"] = (t, entry) =>
        {
            File.Delete(entry);
            File.CreateSymbolicLink(entry, t.Entry(t.other));
        },
        ["a link to a file outside"] = (t, entry) =>
        {
            File.Delete(entry);
            File.WriteAllText(t.folder.File("outside.txt"), "mine\n");
            File.CreateSymbolicLink(entry, t.folder.File("outside.txt"));
        },
        ["a pipe"] = (_, entry) =>
        {
            File.Delete(entry);
            using var make = Process.Start("mkfifo", [entry]);
            make.WaitForExit();
            Assert.Equal(0, make.ExitCode);
        },
        ["a huge file"] = (_, entry) =>
        {
            using var file = new FileStream(entry, FileMode.Open);
            file.SetLength(PictureCache.LargestEntry + 1L);
        },
        ["a folder"] = (_, entry) =>
        {
            File.Delete(entry);
            Directory.CreateDirectory(entry);
            File.WriteAllText(Path.Combine(entry, "inside.txt"), "mine\n");
        },
    };

    public static TheoryData<string> HostileEntries => [.. Hostile.Keys];

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void Whatever_sits_at_an_entry_the_art_draws_as_itself_and_a_good_entry_follows(string what)
    {
        Drawn(art);
        Drawn(other);
        Hostile[what](this, Entry(art));

        PictureCache.Folder = cache;
        Assert.Equal(Parsed(art), Drawn(art));
        Assert.Equal((0, 1), (PictureCache.Read, PictureCache.Made));
        if (File.Exists(folder.File("outside.txt"))) Assert.Equal("mine\n", File.ReadAllText(folder.File("outside.txt")));

        PictureCache.Folder = cache;
        Assert.Equal(Parsed(art), Drawn(art));
        if (what == "a folder")
        {
            // Nothing of ours can take a folder's place: the art is parsed each time, the folder kept.
            Assert.Equal("mine\n", File.ReadAllText(Path.Combine(Entry(art), "inside.txt")));
            return;
        }
        Assert.Equal((1, 0), (PictureCache.Read, PictureCache.Made));
        Assert.Null(new FileInfo(Entry(art)).LinkTarget);
        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));
    }

    [Fact]
    public void Without_a_cache_folder_nothing_is_written()
    {
        PictureCache.Folder = null;
        Assert.Equal(Parsed(art), Drawn(art));
        Assert.False(Directory.Exists(folder.File("cache")));
    }
}
