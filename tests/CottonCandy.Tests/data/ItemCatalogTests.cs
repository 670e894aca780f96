/*
 * Compares the rows of ItemCatalog with the picture files and with the screens that show them.
 * Mismatches does the file side: it reads names only and returns a list of problems, empty when
 * folder and row agree, and it is run on the shipped folders and on temporary copies with a file
 * added or removed. The screen side starts a host and checks the order and the locks of the items
 * on offer. Pictures and choice buttons are numbered from 1, while places in a list count from 0,
 * hence the shifts by one.
 */
using System.Text.RegularExpressions;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;
using CottonCandy.Tests.Decorating;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Data;

/// <summary>
/// The catalogue table against what the game ships and shows: every list's folder holds exactly
/// its row's numbered pictures (a new SVG without its row fails here), and the real screens
/// offer that many items, locked by the row's first-launch pattern.
/// </summary>
[Collection("Game")]
public class ItemCatalogTests
{
    // "pearl-03-mint-pearly": the family and the item's number, counted from 01.
    static readonly Regex Numbered = new(@"^(?<family>[a-z]+)-(?<n>\d{2})(-|$)");

    /// <summary>What does not match between a list's folder under <paramref name="root"/> and its row.</summary>
    static List<string> Mismatches(string root, ItemCatalog.Row row)
    {
        var problems = new List<string>();
        var families = new Dictionary<string, List<int>>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, row.Folder), "*.svg").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // Needs a lower-case word, a dash and exactly two digits, followed by a dash or the
            // end, so neither sparkle nor pearl-3 matches.
            var m = Numbered.Match(name);
            if (!m.Success)
            {
                // The decorations menu offers every picture in its folder; the choice screens' jars are parts, not items.
                if (ItemCatalog.IsDecorationGroup(row.Number)) problems.Add(name + " is not a numbered item");
                continue;
            }
            var family = m.Groups["family"].Value;
            if (!families.TryGetValue(family, out var numbers)) families[family] = numbers = [];
            numbers.Add(int.Parse(m.Groups["n"].Value));
        }
        // Without this an empty folder would pass, since the loop below would have no family to
        // check.
        if (families.Count == 0) problems.Add(row.Folder + " has no numbered pictures");
        // Families are checked separately, so a folder may hold several kinds of picture for the
        // same items. Comparing the sorted numbers with 1 to Count finds a gap, a surplus and a
        // duplicate alike: 1,2,3,3 fails for a count of 3 and of 4.
        foreach (var (family, numbers) in families)
            if (!numbers.Order().SequenceEqual(Enumerable.Range(1, row.Count)))
                problems.Add(row.Folder + ": " + family + " pictures numbered " + string.Join(",", numbers.Order()) + " where the row counts " + row.Count);
        return problems;
    }

    public static TheoryData<int> Lists => new(ItemCatalog.Lists.Select(r => r.Number));

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_list_s_folder_holds_exactly_its_row_s_numbered_pictures(int list)
    {
        var row = ItemCatalog.Of(list);
        Assert.Empty(Mismatches(Sprite.AssetRoot, row));
        if (ItemCatalog.IsDecorationGroup(list)) Assert.Equal(row.Count, DecorationArt.Group(list).Length);
    }

    /// <summary>
    /// A leading + adds a file of that name, a leading - deletes it, and an empty text leaves the
    /// copy as it is and must give no problem. wand-01-star fails because it starts a family of its
    /// own, with 1 picture where the row counts 12.
    /// </summary>
    [Theory]
    [InlineData(ItemCatalog.Bows, "", "")]
    [InlineData(ItemCatalog.Pearls, "+pearl-17-sugar-glass", "pearl pictures numbered 1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17 where the row counts 16")]
    [InlineData(ItemCatalog.HeartsFlowers, "-heart-24-little-bouquet", "heart pictures numbered 1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23 where the row counts 24")]
    [InlineData(ItemCatalog.Toys, "+sparkle", "sparkle is not a numbered item")]
    [InlineData(ItemCatalog.Flavors, "-label-12-cherry", "label pictures numbered 1,2,3,4,5,6,7,8,9,10,11 where the row counts 12")]
    [InlineData(ItemCatalog.Sticks, "+wand-01-star", "wand pictures numbered 1 where the row counts 12")]
    public void A_picture_added_or_lost_without_its_row_is_found(int list, string change, string expected)
    {
        var row = ItemCatalog.Of(list);
        using var copy = new TempFolder();
        var folder = Path.Combine(copy.Path, row.Folder);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Path.Combine(Sprite.AssetRoot, row.Folder), "*.svg"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // The new file takes its content from whichever picture comes first, which is enough
        // because only names are read.
        if (change.StartsWith('+')) File.Copy(Directory.GetFiles(folder)[0], Path.Combine(folder, change[1..] + ".svg"));
        // Delete is silent about a missing file, so a picture renamed in the assets would show up
        // at Assert.Single, as a problem not found.
        if (change.StartsWith('-')) File.Delete(Path.Combine(folder, change[1..] + ".svg"));
        var problems = Mismatches(copy.Path, row);
        if (expected == "") Assert.Empty(problems);
        else Assert.Single(problems, p => p.EndsWith(expected));
    }

    [Fact]
    public void The_list_numbers_are_the_saved_keys_of_the_lists_players_already_have()
    {
        // Saves name a list by its number and an item by its place: neither may move.
        Assert.Equal(
            ["decorations/pearls", "decorations/fruits", "decorations/hearts", "decorations/bags", "decorations/bows", "decorations/toys", "decorations/backgrounds", "sticks", "flavors"],
            Enumerable.Range(1, 9).Select(n => ItemCatalog.Of(n).Folder));
        // Fixes the stored key names Data1 to Data9 and, through the length of the sequence, the
        // number of lists at nine.
        Assert.Equal(Enumerable.Range(1, 9).Select(n => "Data" + n), Enumerable.Range(1, PreferenceKeys.UnlockListCount).Select(n => PreferenceKeys.UnlockList(n).Name));
        Assert.Equal(ItemCatalog.Lists.Select(r => r.Number), Enumerable.Range(1, ItemCatalog.Lists.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameData.List(10));
    }

    [Fact]
    public void The_stick_and_flavour_screens_offer_their_rows_with_the_first_launch_locks()
    {
        var host = TestGame.New();
        host.Start(SceneNames.Gameplay);
        host.Frames();
        var gameplay = MakingSteps.Controller(host);
        Assert.Equal(ItemCatalog.CountOf(ItemCatalog.Sticks), GameplayArt.Sticks.Length);
        Assert.Equal(ItemCatalog.CountOf(ItemCatalog.Flavors), GameplayArt.Flavors.Length);
        // Each tuple gives the list, its index in AnimMiniGames, the button name before the
        // number, and the path from button to lock, which differs between the two screens.
        foreach (var (list, screen, button, lockPath) in new[] { (ItemCatalog.Sticks, 1, "StickButton", "AnimHolder/Lock"), (ItemCatalog.Flavors, 2, "FlavorButton", "Jar/Lock") })
        {
            var row = ItemCatalog.Of(list);
            var buttons = Enumerable.Range(0, gameplay.AnimMiniGames[screen].transform.childCount)
                .Select(gameplay.AnimMiniGames[screen].transform.GetChild)
                .Where(t => t.gameObject.name.StartsWith(button)).ToList();
            Assert.Equal(Enumerable.Range(1, row.Count).Select(k => button + k), buttons.Select(t => t.gameObject.name));
            Assert.Equal(Enumerable.Range(0, row.Count).Select(i => !row.FreeAtFirstLaunch(i)), buttons.Select(t => t.Find(lockPath)!.gameObject.GetComponent<Image>()!.enabled));
        }
        host.Frames();
    }

    [Fact]
    public void Every_decoration_group_fills_the_strip_with_its_row_s_pictures_in_order_and_its_first_launch_locks()
    {
        var (host, menu, _) = DecoratingSteps.AtStage1();
        foreach (var row in ItemCatalog.DecorationGroups)
        {
            // The bags are opened only after ButtonNext. The step is not undone, so rows that
            // follow in DecorationGroups are opened after it too.
            if (row.Number == ItemCatalog.CottonBags)
            {
                host.Tap("ButtonNext");
                host.Seconds(0.6);
            }
            DecoratingSteps.OpenGroup(host, row.Number);
            var strip = menu.DecorationsButtonsHolder;
            Assert.Equal(row.Count, strip.childCount);
            for (var i = 0; i < row.Count; i++)
            {
                var button = strip.GetChild(i);
                var picture = button.Find("Item")!.gameObject.GetComponent<Image>()!.sprite!.name;
                Assert.StartsWith(row.Folder + "/", picture);
                // The sprite name is the folder and the file name, so the pattern used on the
                // files reads the number here as well; position 0 must show 01.
                Assert.Equal(i + 1, int.Parse(Numbered.Match(Path.GetFileName(picture)).Groups["n"].Value));
                // Here a lock shows by its whole object being active, not by its Image being
                // enabled as on the choice screens.
                Assert.Equal(!row.FreeAtFirstLaunch(i), button.Find("Lock")!.gameObject.activeSelf);
            }
        }
    }
}
