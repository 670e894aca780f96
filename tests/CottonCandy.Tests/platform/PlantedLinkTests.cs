/*
 * Plants symbolic links in a temporary data folder, all pointing at one path in a second folder,
 * then runs a real write and checks both sides. Cases pairs each planted name with the write to
 * run and the file that must result. Plantings doubles every case: once with the target present,
 * once with the link dangling, since writing through a dangling link would create a file outside.
 */
using CottonCandy.Data;
using CottonCandy.Gallery;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Desktop;
using CottonCandy.App;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// Links planted in the data folder, at the names the game writes or once wrote, pointing out of
/// it: every write lands in a file of its own inside the folder, and nothing outside is made or changed.
/// </summary>
[Collection("Game")]
public class PlantedLinkTests
{
    /// <summary>
    /// Must agree with the name in Picture: 9:00:00 on 1 December 2026 gives 20261201-090000. If
    /// they differed, the link would be planted at a name the save does not use.
    /// </summary>
    static readonly DateTime At = new(2026, 12, 1, 9, 0, 0);
    const string Picture = "gallery/candy-20261201-090000-000.png";

    /// <summary>The name a link is planted at, and what the game then writes there or beside it.</summary>
    static readonly Dictionary<string, (string planted, Action<string> write, string final)> Cases = new()
    {
        ["the store's temporary file"] = ("preferences.json.tmp", PlayAndQuit, "preferences.json"),
        ["the store's write probe"] = ("preferences.json.probe", PlayAndQuit, "preferences.json"),
        ["the store itself"] = ("preferences.json", PlayAndQuit, "preferences.json"),
        ["where a bad store is kept aside"] = ("preferences.json.unreadable-*", folder =>
        {
            // Only a store that cannot be read is moved aside, so a bad one has to exist before
            // the game opens it.
            File.WriteAllText(Path.Combine(folder, "preferences.json"), "not a store");
            PlayAndQuit(folder);
        }, "preferences.json"),
        ["the window settings' temporary file"] = ("window.json.tmp", SaveWindow, WindowSettings.FileName),
        ["the window settings"] = (WindowSettings.FileName, SaveWindow, WindowSettings.FileName),
        ["a picture's temporary file"] = (Picture + ".tmp", folder => CandyGallery.Save(Path.Combine(folder, "gallery"), new byte[4 * 4 * 4], 4, 4, At), Picture),
    };

    public static TheoryData<string, bool> Plantings
    {
        get
        {
            var rows = new TheoryData<string, bool>();
            foreach (var name in Cases.Keys)
            {
                rows.Add(name, true);
                rows.Add(name, false);
            }
            return rows;
        }
    }

    static void PlayAndQuit(string folder)
    {
        // No Save is called here: the last line finds 2 only if the game, running or quitting,
        // wrote it to disk. That also shows the write succeeded rather than being dropped because
        // of the link.
        var store = PreferenceStore.Open(Path.Combine(folder, "preferences.json"), PreferenceKeys.Schema);
        var host = TestGame.At(SceneNames.HomeScene, store);
        host.Seconds(1);
        store.SetInt(PreferenceKeys.Tutorial, 2);
        host.Quit();
        Assert.Equal(2, PreferenceStore.Open(Path.Combine(folder, "preferences.json"), PreferenceKeys.Schema).GetInt(PreferenceKeys.Tutorial));
    }

    static void SaveWindow(string folder)
    {
        var path = Path.Combine(folder, WindowSettings.FileName);
        // The result is not used; the call lets loading meet the planted link before the save
        // does.
        WindowSettings.Load(path);
        new WindowSettings(10, 20, 540, 960, false).Save(path);
        Assert.Equal(new WindowSettings(10, 20, 540, 960, false), WindowSettings.Load(path));
    }

    [Theory]
    [MemberData(nameof(Plantings))]
    public void No_write_follows_a_link_planted_in_the_data_folder(string name, bool toAFile)
    {
        var (planted, write, final) = Cases[name];
        using var data = new TempFolder();
        using var outside = new TempFolder();
        Directory.CreateDirectory(data.File("gallery"));
        var target = outside.File("theirs");
        if (toAFile) File.WriteAllText(target, "theirs");
        // A name stamped to the second: planted for every second the test may take.
        var names = planted.EndsWith('*')
            ? Enumerable.Range(0, 120).Select(s => planted.TrimEnd('*') + DateTime.UtcNow.AddSeconds(s).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture))
            : [planted];
        // For the starred name this makes 120 links, stamped from now to about two minutes ahead
        // in UTC.
        foreach (var link in names) File.CreateSymbolicLink(data.File(link), target);

        write(data.Path);

        if (toAFile) Assert.Equal("theirs", File.ReadAllText(target));
        else Assert.False(Path.Exists(target), "a file was made outside the data folder");
        // Listing the whole folder also catches a file made beside the target, which the check
        // above would miss.
        Assert.Equal(toAFile ? [target] : [], Directory.GetFileSystemEntries(outside.Path));
        var written = new FileInfo(data.File(final));
        // Exists is also true for a link whose target exists, so LinkTarget must be null to prove
        // a file of its own.
        Assert.True(written.Exists && written.LinkTarget is null, final + " is not a file of its own");
    }
}
