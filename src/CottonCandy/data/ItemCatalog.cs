namespace CottonCandy.Data;

/// <summary>
/// The lockable lists, one row each: the list's number, the folder of its pictures, how many
/// items it holds and which of them are free at first launch. Everything that counts, numbers,
/// draws or locks a list reads it here.
///
/// A list's number is its store key ("Data"+n, read by the saves players already have, so a
/// number never changes), and for 1 to 7 also the decorations menu's group. Adding an item:
/// its numbered SVG in the folder and its row's count one higher; items are only ever added at
/// the end, so the saved indices keep naming the same items.
/// </summary>
public static class ItemCatalog
{
    public const int Pearls = 1;
    public const int FruitsCakes = 2;
    public const int HeartsFlowers = 3;
    public const int CottonBags = 4;
    public const int Bows = 5;
    public const int Toys = 6;
    public const int Backgrounds = 7;
    public const int Sticks = 8;
    public const int Flavors = 9;

    /// <summary>One lockable list. <paramref name="Folder"/> is under the assets folder, its pictures numbered from 01.</summary>
    public sealed record Row(int Number, string Folder, int Count, Func<int, bool> FreeAtFirstLaunch)
    {
        public List<bool> FirstLaunch() => Enumerable.Range(0, Count).Select(FreeAtFirstLaunch).ToList();
    }

    /// <summary>In list-number order, starting at 1.</summary>
    public static readonly IReadOnlyList<Row> Lists =
    [
        new(Pearls, "decorations/pearls", 16, EveryOther),
        new(FruitsCakes, "decorations/fruits", 16, EveryOther),
        new(HeartsFlowers, "decorations/hearts", 24, EveryOther),
        new(CottonBags, "decorations/bags", 16, EveryOther),
        new(Bows, "decorations/bows", 8, EveryOther),
        new(Toys, "decorations/toys", 16, EveryOther),
        new(Backgrounds, "decorations/backgrounds", 16, EveryOther),
        new(Sticks, "sticks", 12, PatternS),
        new(Flavors, "flavors", 12, PatternS),
    ];

    /// <summary>Half of every decoration group is free at first: entries 0, 2, 4, …</summary>
    static bool EveryOther(int entry) => entry % 2 == 0;

    /// <summary>Six of the twelve sticks and flavours are free at first, spread over the shelves.</summary>
    static bool PatternS(int entry) => entry is 0 or 2 or 5 or 7 or 8 or 10;

    public static bool IsList(int number) => number >= 1 && number <= Lists.Count;

    /// <summary>The row of list <paramref name="number"/>.</summary>
    public static Row Of(int number) =>
        IsList(number) ? Lists[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), number, "no such list");

    public static int CountOf(int number) => Of(number).Count;

    public static bool IsDecorationGroup(int number) => number >= Pearls && number <= Backgrounds;

    /// <summary>The decorations menu's groups 1 to 7, the lists it shows in its strip.</summary>
    public static IEnumerable<Row> DecorationGroups => Lists.Where(r => IsDecorationGroup(r.Number));

    /// <summary>The most items one group shows at once: the strip's buttons are made for this many.</summary>
    public static int LargestDecorationGroup => DecorationGroups.Max(r => r.Count);
}
