using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Gallery;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.Pictures;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// A write that does not fit leaves the disk as it found it, so the space it could not use is
/// there for the next one; and the progress is on the disk before a candy's picture can take it.
/// </summary>
[Collection("Game")]
public class FullDiskTests
{
    static readonly DateTime At = new(2026, 12, 1, 9, 0, 0);
    const string Store = "preferences.json";

    /// <summary>A picture that does not compress: about 2 MB, more than any small disk here holds.</summary>
    static byte[] Noise()
    {
        var rgba = new byte[CandyGallery.PictureWidth * CandyGallery.PictureHeight * 4];
        new Random(3).NextBytes(rgba);
        return rgba;
    }

    /// <summary>The disk's size, how much is left free, and the write that cannot fit (asserting its own failure).</summary>
    static readonly Dictionary<string, (int kilobytes, int leftFree, Action<string> write)> Cases = new()
    {
        ["a candy's picture in the data folder"] = (400, 100 * 1024, disk =>
            Assert.ThrowsAny<IOException>(() => CandyGallery.Save(Path.Combine(disk, CandyGallery.FolderName), Noise(), CandyGallery.PictureWidth, CandyGallery.PictureHeight, At))),
        ["a copy into the Pictures folder"] = (64, 16 * 1024, disk =>
        {
            using var gallery = new TempFolder();
            var picture = CandyGallery.Save(gallery.Path, Noise(), CandyGallery.PictureWidth, CandyGallery.PictureHeight, At);
            CandyGallery.Folder = gallery.Path;
            PicturesFolder.Override = disk;
            using var log = TestHosts.CaptureLog();
            string? copied = null;
            CandyGallery.ExportLater(picture, At, p => copied = p);
            Assert.True(CandyGallery.WaitForWork(TimeSpan.FromSeconds(20)));
            Assert.Null(copied);
            Assert.Contains(log.Lines, l => l.StartsWith("Candy picture not copied to the pictures folder", StringComparison.Ordinal));
        }),
        ["the store"] = (64, 0, disk =>
        {
            var store = PreferenceStore.Open(Path.Combine(disk, Store), PreferenceKeys.Schema);
            store.SetString(PreferenceKeys.UnlockList(1), "0;1;2");
            Assert.False(store.Save());
        }),
        ["a picture kept in the cache"] = (64, 0, disk =>
        {
            using var art = new TempFolder();
            var svg = art.File("candy.svg");
            File.Copy(Path.Combine(CottonCandy.Platform.UI.Sprite.AssetRoot, "app", "intro-candy.svg"), svg);
            using var log = TestHosts.CaptureLog();
            PictureCache.Folder = disk;
            try
            {
                // The picture is had all the same; only the next start parses it again.
                Assert.True(SvgPictures.Get(svg).CullRect.Width > 0);
                Assert.Equal(1, PictureCache.Made);
            }
            finally
            {
                PictureCache.Folder = null;
                SvgPictures.Forget(svg);
            }
            Assert.Contains(log.Lines, l => l.StartsWith("Picture cache cannot be written", StringComparison.Ordinal));
        }),
        ["the window settings"] = (64, 0, disk =>
        {
            using var log = TestHosts.CaptureLog();
            new WindowSettings(1, 2, 540, 960, true).Save(Path.Combine(disk, WindowSettings.FileName));
            Assert.Contains(log.Lines, l => l.StartsWith("Window settings could not be saved", StringComparison.Ordinal));
        }),
    };

    public static TheoryData<string> Writes => [.. Cases.Keys];

    [SmallDiskTheory]
    [MemberData(nameof(Writes))]
    public void A_write_that_does_not_fit_leaves_the_disk_as_it_was(string what)
    {
        var (kilobytes, leftFree, write) = Cases[what];
        using var disk = new SmallDisk(kilobytes);
        try
        {
            var progress = PreferenceStore.Open(disk.File(Store), PreferenceKeys.Schema);
            progress.SetInt(PreferenceKeys.Tutorial, 2);
            Assert.True(progress.Save());
            new WindowSettings(10, 20, 540, 960, false).Save(disk.File(WindowSettings.FileName));
            Directory.CreateDirectory(disk.File(CandyGallery.FolderName));
            disk.Fill(leftFree);
            var before = Snapshot(disk.Path);

            write(disk.Path);

            Assert.Equal(before, Snapshot(disk.Path));
            Assert.Equal(2, PreferenceStore.Open(disk.File(Store), PreferenceKeys.Schema).GetInt(PreferenceKeys.Tutorial));
            if (leftFree == 0) return;
            // The space the failed write could not use still takes the next save of the progress.
            progress.SetInt(PreferenceKeys.Tutorial, 3);
            Assert.True(progress.Save());
            Assert.Equal(3, PreferenceStore.Open(disk.File(Store), PreferenceKeys.Schema).GetInt(PreferenceKeys.Tutorial));
        }
        finally
        {
            CandyGallery.ResetStatics();
        }
    }

    /// <summary>Every file under the folder with its bytes, by its path inside it.</summary>
    static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(folder, p),
            p => Directory.Exists(p) ? "(folder)" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))), StringComparer.Ordinal);

    [Fact]
    public void The_progress_is_on_the_disk_before_the_candy_picture_is_written()
    {
        using var data = new TempFolder();
        var store = PreferenceStore.Open(data.File(Store), PreferenceKeys.Schema);
        using var hold = new ManualResetEventSlim();
        try
        {
            var (host, menu, _) = AtStage1(store);
            CandyGallery.Folder = data.File(CandyGallery.FolderName);
            OpenGroup(host, 1);
            TapItem(host, menu, 0);
            host.Seconds(0.5);
            host.Tap("ButtonNext");
            host.Seconds(0.6);
            // The picture waits behind this until the store on the disk has been read.
            CandyGallery.Queue(() => hold.Wait(TimeSpan.FromSeconds(30)));
            host.Tap("ButtonNext");
            Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 600), "never reached the eating scene");

            Assert.NotEqual(0, store.GetInt(PreferenceKeys.Tutorial));
            var onDisk = PreferenceStore.Open(data.File(Store), PreferenceKeys.Schema);
            Assert.Equal(store.GetInt(PreferenceKeys.Tutorial), onDisk.GetInt(PreferenceKeys.Tutorial));
            Assert.Empty(CandyGallery.Pictures(CandyGallery.Folder));
            hold.Set();
            Assert.True(CandyGallery.WaitForWork(TimeSpan.FromSeconds(20)));
            Assert.Single(CandyGallery.Pictures(CandyGallery.Folder));
        }
        finally
        {
            hold.Set();
            CandyGallery.ResetStatics();
        }
    }
}
