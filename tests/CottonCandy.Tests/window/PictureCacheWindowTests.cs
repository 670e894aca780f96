using System.Diagnostics;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Pictures;

namespace CottonCandy.Tests.Window;

/// <summary>
/// The real game started three times on one cache: the first parses its art and keeps it, the
/// second reads it all back, and the third, every entry spoilt a different way, starts, draws the
/// same home screen and keeps good entries again.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class PictureCacheWindowTests
{
    const string Script = "await ButtonPlay 60\nwait 1.5\nshot home\n";

    /// <summary>Ways to spoil an entry, used in turn over the cache's files.</summary>
    static readonly Action<string>[] Spoil =
    [
        entry => { var b = File.ReadAllBytes(entry); b[b.Length / 3] ^= 0x10; File.WriteAllBytes(entry, b); },
        entry => { using var f = new FileStream(entry, FileMode.Open); f.SetLength(f.Length - 7); },
        entry => { File.Delete(entry); File.CreateSymbolicLink(entry, "/dev/zero"); },
        entry => { File.Delete(entry); using var p = Process.Start("mkfifo", [entry]); p.WaitForExit(); },
        entry => { using var f = new FileStream(entry, FileMode.Open); f.SetLength(PictureCache.LargestEntry + 1L); },
        entry => File.WriteAllText(entry, "not a picture"),
    ];

    static (int read, int parsed, int again) Counts(GameProcess game)
    {
        var line = game.StandardError.Split('\n').LastOrDefault(l => l.StartsWith("Pictures: ", StringComparison.Ordinal));
        Assert.True(line != null, "no pictures line; " + game.Report);
        var words = line!.Split(' ');
        return (int.Parse(words[1]), int.Parse(words[6]), int.Parse(words[11]));
    }

    /// <summary>A plain file that ends with the hash of all before it, as the game writes its entries.</summary>
    static bool Whole(string entry)
    {
        var info = new FileInfo(entry);
        if (info.LinkTarget != null || FileKinds.Of(entry) != FileKind.Regular || info.Length is < 64 or > PictureCache.LargestEntry) return false;
        var bytes = File.ReadAllBytes(entry);
        return System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32));
    }

    [Platform.SmallDiskWindowFact]
    public void A_full_disk_under_the_cache_does_not_stop_the_game()
    {
        using var disk = new Platform.SmallDisk(64);
        disk.Fill();
        using var game = new GameProcess(Script).Run("--cache", disk.Path);
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            Assert.Contains("Picture cache cannot be written in " + Path.Combine(disk.Path, PictureCache.FolderName), game.StandardError);
            Assert.True(game.Shot("home").ColourCounts().Count > 50, "the home screen was not drawn; " + game.Report);
            Assert.True(Counts(game).parsed > 10, game.Report);
        });
    }

    [WindowFact]
    public void The_second_start_reads_the_art_back_and_a_spoilt_cache_draws_the_same()
    {
        using var first = new GameProcess(Script).Run();
        var cache = Path.Combine(first.DataFolder, "cache", PictureCache.FolderName);
        first.Check(() =>
        {
            Assert.True(first.ExitCode == 0, first.Report);
            Assert.Equal(0, Counts(first).read);
            Assert.True(Counts(first).parsed > 10, first.Report);
        });

        using var second = new GameProcess(Script).Run("--cache", Path.GetDirectoryName(cache)!);
        second.Check(() =>
        {
            Assert.True(second.ExitCode == 0, second.Report);
            // Its frames fall a little apart from the first run's, so it may ask for a picture or two the first did not.
            var (read, parsed, again) = Counts(second);
            Assert.True(read > 10 && parsed < Counts(first).parsed / 2 && again == 0, $"{read} read, {parsed} parsed, {again} made again; " + second.Report);
            var difference = TourComparison.Compare("home", TourPicture.Of(first.Shot("home")), TourPicture.Of(second.Shot("home")));
            Assert.True(difference.Passes, "the home screen differs: " + difference.Describe());
        });

        var entries = Directory.GetFiles(cache, "*" + PictureCache.Ending);
        for (var i = 0; i < entries.Length; i++) Spoil[i % Spoil.Length](entries[i]);
        using var third = new GameProcess(Script).Run("--cache", Path.GetDirectoryName(cache)!);
        third.Check(() =>
        {
            Assert.True(third.ExitCode == 0, third.Report);
            var (read, parsed, again) = Counts(third);
            Assert.True(read == 0 && parsed > 10 && again > 10, $"{read} read, {parsed} parsed, {again} made again; " + third.Report);
            var difference = TourComparison.Compare("home", TourPicture.Of(first.Shot("home")), TourPicture.Of(third.Shot("home")));
            Assert.True(difference.Passes, "the home screen differs: " + difference.Describe());
            // Each spoilt entry the run asked for is a whole entry of ours again.
            Assert.Equal(again, entries.Count(Whole));
        });
    }
}
