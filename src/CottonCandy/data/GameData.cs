using System.Globalization;
using System.Text;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Data;

/// <summary>
/// The catalogue of lockable items and the current choices, shared by every scene for the
/// whole run. Lists start with a fixed pattern and only ever gain unlocks.
/// </summary>
public static class GameData
{
    public static int SelectedShape;
    public static int SelectedStick;
    public static int SelectedFlavor;

    /// <summary>Flavour 4 is the magic rainbow flavour.</summary>
    public const int MagicFlavor = 4;

    // Indexed by list number (0 unused), each list as long as its catalogue row.
    static List<bool>[] lists = FirstLaunchLists();

    public static List<bool> UnlockedPearls => lists[ItemCatalog.Pearls];
    public static List<bool> UnlockedFruitsCakes => lists[ItemCatalog.FruitsCakes];
    public static List<bool> UnlockedHeartsFlowers => lists[ItemCatalog.HeartsFlowers];
    public static List<bool> UnlockedBackgrounds => lists[ItemCatalog.Backgrounds];
    public static List<bool> UnlockedCottonBags => lists[ItemCatalog.CottonBags];
    public static List<bool> UnlockedBows => lists[ItemCatalog.Bows];
    public static List<bool> UnlockedToys => lists[ItemCatalog.Toys];
    public static List<bool> UnlockedSticks => lists[ItemCatalog.Sticks];
    public static List<bool> UnlockedFlavors => lists[ItemCatalog.Flavors];

    static List<bool>[] FirstLaunchLists() => [[], .. ItemCatalog.Lists.Select(r => r.FirstLaunch())];

    /// <summary>List n as stored under "Data"+n, by <see cref="ItemCatalog"/>'s numbers.</summary>
    public static List<bool> List(int listNumber) =>
        ItemCatalog.IsList(listNumber) ? lists[listNumber] : throw new ArgumentOutOfRangeException(nameof(listNumber));

    /// <summary>Back to the first-launch state (a new process would start here).</summary>
    public static void ResetToInitial()
    {
        SelectedShape = SelectedStick = SelectedFlavor = 0;
        reportedJunk = "";
        lists = FirstLaunchLists();
    }

    public static void Init() => GetUnlocekedItems();

    public static void GetUnlocekedItems()
    {
        var junk = "";
        foreach (var row in ItemCatalog.Lists)
        {
            var n = row.Number;
            var list = List(n);
            if (!SetUnlockedFromString(ref list, PlayerPrefs.GetString(PreferenceKeys.UnlockList(n))))
                junk += (junk.Length > 0 ? ", " : "") + PreferenceKeys.UnlockList(n);
        }
        // The lists are read again with every scene: say it once, not every time.
        if (junk.Length > 0 && junk != reportedJunk) Log.Line("Saved preferences had unlock lists with entries that are not items (" + junk + "); those entries are ignored");
        reportedJunk = junk;
    }

    static string reportedJunk = "";

    /// <summary>Unlocks every entry the text names; junk pieces count as 0 and indices outside the list are ignored. False when there was junk.</summary>
    public static bool SetUnlockedFromString(ref List<bool> unlockedItems, string data)
    {
        if (string.IsNullOrEmpty(data)) return true;
        var clean = true;
        foreach (var piece in data.Split(';'))
        {
            var parsed = int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index);
            if (!parsed) index = 0;
            var known = index >= 0 && index < unlockedItems.Count;
            if (known) unlockedItems[index] = true;
            clean &= parsed && known;
        }
        return clean;
    }

    /// <summary>The stored text of a list: its unlocked indices in ascending order, joined by ";".</summary>
    public static string UnlockedText(List<bool> unlockedItems)
    {
        var text = new StringBuilder();
        for (var i = 0; i < unlockedItems.Count; i++)
            if (unlockedItems[i]) text.Append(i.ToString(CultureInfo.InvariantCulture)).Append(';');
        return text.Length == 0 ? "" : text.ToString(0, text.Length - 1);
    }

    /// <summary>
    /// Writes the list under "Data"+<paramref name="dataNo"/> and makes it durable at once:
    /// an unlock paid for with a video must survive the app being killed a moment later.
    /// </summary>
    public static void SaveUnlocekedItemsToPP(int dataNo, ref List<bool> unlockedItems)
    {
        var text = UnlockedText(unlockedItems);
        if (text.Length == 0) return;
        PlayerPrefs.SetString(PreferenceKeys.UnlockList(dataNo), text);
        PlayerPrefs.Save();
    }

    /// <summary>Unlocks entry <paramref name="index"/> of list <paramref name="listNumber"/> and saves the list: the one unlock, reached from a watched video through <c>VideoUnlock</c>.</summary>
    public static void Unlock(int listNumber, int index)
    {
        var list = List(listNumber);
        if (index < 0 || index >= list.Count) return;
        list[index] = true;
        SaveUnlocekedItemsToPP(listNumber, ref list);
    }

    // The navigation buttons report here; nothing is counted.
    public static void IncrementButtonBackForwardClickedCount() { }
    public static void IncrementButtonHomeClickedCount() { }
    public static void IncrementButtonRestartClickedCount() { }
}
