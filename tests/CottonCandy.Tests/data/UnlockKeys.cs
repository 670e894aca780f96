using CottonCandy.Data;

namespace CottonCandy.Tests;

/// <summary>The store's unlock keys by the catalogue's lists (see <see cref="GameData.List"/>), so that tests need not spell "Data8".</summary>
public static class UnlockKeys
{
    public static readonly string Pearls = PreferenceKeys.UnlockList(1);
    public static readonly string FruitsCakes = PreferenceKeys.UnlockList(2);
    public static readonly string HeartsFlowers = PreferenceKeys.UnlockList(3);
    public static readonly string CottonBags = PreferenceKeys.UnlockList(4);
    public static readonly string Bows = PreferenceKeys.UnlockList(5);
    public static readonly string Toys = PreferenceKeys.UnlockList(6);
    public static readonly string Backgrounds = PreferenceKeys.UnlockList(7);
    public static readonly string Sticks = PreferenceKeys.UnlockList(8);
    public static readonly string Flavors = PreferenceKeys.UnlockList(9);
}
