using System.Diagnostics;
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
        var entries = Directory.GetFiles(cache, "*" + PictureCache.Ending);

        using var second = new GameProcess(Script).Run("--cache", Path.GetDirectoryName(cache)!);
        second.Check(() =>
        {
            Assert.True(second.ExitCode == 0, second.Report);
            var (read, parsed, again) = Counts(second);
            Assert.True(read > 10 && parsed == 0 && again == 0, $"{read} read, {parsed} parsed, {again} made again; " + second.Report);
            var difference = TourComparison.Compare("home", TourPicture.Of(first.Shot("home")), TourPicture.Of(second.Shot("home")));
            Assert.True(difference.Passes, "the home screen differs: " + difference.Describe());
        });

        for (var i = 0; i < entries.Length; i++) Spoil[i % Spoil.Length](entries[i]);
        using var third = new GameProcess(Script).Run("--cache", Path.GetDirectoryName(cache)!);
        third.Check(() =>
        {
            Assert.True(third.ExitCode == 0, third.Report);
            var (read, parsed, again) = Counts(third);
            Assert.True(read == 0 && parsed > 10 && again > 10, $"{read} read, {parsed} parsed, {again} made again; " + third.Report);
            var difference = TourComparison.Compare("home", TourPicture.Of(first.Shot("home")), TourPicture.Of(third.Shot("home")));
            Assert.True(difference.Passes, "the home screen differs: " + difference.Describe());
            foreach (var entry in Directory.GetFiles(cache, "*" + PictureCache.Ending))
                Assert.True(new FileInfo(entry).LinkTarget is null && new FileInfo(entry).Length < PictureCache.LargestEntry, entry + " is not a plain entry again");
        });
    }
}
