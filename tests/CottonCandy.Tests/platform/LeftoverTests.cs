/*
 * Plants one entry in a data folder, starts the game as far as the home screen, and checks whether
 * the entry was cleared. Window settings, preferences and gallery are all pointed at that folder,
 * so the start meets leftovers of the three kinds. A second folder holds a file that links lead
 * to, which must survive.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Gallery;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Desktop;

namespace CottonCandy.Tests.Platform;

/// <summary>What a killed run left half written in our folders goes at the next start; nothing else does.</summary>
[Collection("Game")]
public class LeftoverTests
{
    /// <summary>
    /// The last word is the path and any words before it say what to make there; true means the
    /// start must remove it. The false rows differ in one respect, such as capitals in the middle
    /// part or a name that is not ours.
    /// </summary>
    public static TheoryData<string, bool> Entries => new()
    {
        { "preferences.json.k2m4p6q7r3st.tmp", true },
        { "preferences.json.tmp", true },
        { "preferences.json.k2m4p6q7r3st.probe", true },
        { "window.json.abcdefgh2345.tmp", true },
        { "window.json.tmp", true },
        { "gallery/candy-20261201-090000-000.png.abcdefgh2345.tmp", true },
        { "gallery/candy-20261201-090000-000.png.tmp", true },
        { "a link preferences.json.abcdefgh2345.tmp", true },
        { "notes.tmp", false },
        { "other.json.abcdefgh2345.tmp", false },
        { "preferences.json.ABCDEFGH2345.tmp", false },
        { "gallery/holiday.png.abcdefgh2345.tmp", false },
        { "a folder preferences.json.abcdefgh2345.tmp", false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_start_clears_our_half_written_files_only(string entry, bool goes)
    {
        using var data = new TempFolder();
        using var outside = new TempFolder();
        Directory.CreateDirectory(data.File(CandyGallery.FolderName));
        var theirs = outside.File("theirs");
        File.WriteAllText(theirs, "theirs");
        // "a link preferences.json.abcdefgh2345.tmp" yields the part after the last space, so no
        // path here may contain one.
        var name = entry.Split(' ')[^1];
        var path = data.File(name);
        if (entry.StartsWith("a link ", StringComparison.Ordinal)) File.CreateSymbolicLink(path, theirs);
        else if (entry.StartsWith("a folder ", StringComparison.Ordinal)) Directory.CreateDirectory(path);
        else File.WriteAllText(path, "half");
        try
        {
            WindowSettings.Load(data.File(WindowSettings.FileName));
            var store = PreferenceStore.Open(data.File("preferences.json"), PreferenceKeys.Schema);
            var host = TestGame.New(store);
            CandyGallery.Folder = data.File(CandyGallery.FolderName);
            host.Start(CottonCandy.Scenes.SceneCatalog.FirstScene);
            Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene && TestGame.CoverState == "Open", 600), "never reached the home screen");
            // Gallery work may still be running once the home screen shows, so it has to end
            // before the folder is inspected.
            Assert.True(CandyGallery.WaitForWork(TimeSpan.FromSeconds(20)));

            // Path.Exists follows links, so LinkTarget is asked as well to notice a link whose
            // target has gone.
            Assert.Equal(!goes, Path.Exists(path) || new FileInfo(path).LinkTarget != null);
            Assert.Equal("theirs", File.ReadAllText(theirs));
        }
        finally
        {
            // The gallery folder is static and would otherwise still point at a deleted folder in
            // the next test.
            CandyGallery.ResetStatics();
        }
    }
}
