using System.Globalization;
using CottonCandy.Platform.Files;

namespace CottonCandy.Data;

/// <summary>
/// Every key the game keeps between runs, with its type and the value it reads as when absent.
/// The names are those older stores were saved under: never rename one.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>0 before the machine's first lesson, 1 once it was shown, 2 once the stick's was too.</summary>
    public static readonly IntegerPreference Tutorial = new("TUTORIAL", 0);
    public static readonly IntegerPreference SoundOn = new("SoundOn", 1);
    public static readonly IntegerPreference MusicOn = new("MusicOn", 1);
    public static readonly IntegerPreference AppStartedNumber = new("appStartedNumber", 0);
    public static readonly IntegerPreference AlreadyRated = new("alreadyRated", 0);
    public static readonly IntegerPreference PrivacyAcknowledged = new("pp", 0);
    public static readonly IntegerPreference LevelReward = new("LevelReward", 0);
    /// <summary>The day the child last left, in <see cref="LeavingTime"/>'s form.</summary>
    public static readonly TextPreference VremeIzlaska = new("VremeIzlaska");
    // The parents' corner; volumes are percentages, switches 1 for on.
    public static readonly IntegerPreference MusicVolume = new("MusicVolume", 100);
    public static readonly IntegerPreference EffectsVolume = new("EffectsVolume", 100);
    public static readonly IntegerPreference CalmMode = new("CalmMode", 0);
    public static readonly IntegerPreference HouseAdsOff = new("HouseAdsOff", 0);
    /// <summary>The language chosen in the parents' corner; absent (older stores too) follows the system.</summary>
    public static readonly TextPreference Language = new("Language");

    public static int UnlockListCount => ItemCatalog.Lists.Count;

    static readonly TextPreference[] unlockLists =
        [.. Enumerable.Range(1, UnlockListCount).Select(n => new TextPreference(UnlockListName(n)))];

    /// <summary>"Data1" to "Data9": the unlock list of that number.</summary>
    public static TextPreference UnlockList(int listNumber) =>
        listNumber >= 1 && listNumber <= UnlockListCount ? unlockLists[listNumber - 1] : new TextPreference(UnlockListName(listNumber));

    static string UnlockListName(int listNumber) => "Data" + listNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every key above; the schema is made from it.</summary>
    public static IReadOnlyList<PreferenceKey> All { get; } =
    [
        Tutorial, SoundOn, MusicOn, AppStartedNumber, AlreadyRated, PrivacyAcknowledged, LevelReward, VremeIzlaska,
        MusicVolume, EffectsVolume, CalmMode, HouseAdsOff, Language, .. unlockLists,
    ];

    /// <summary>The type of every known key, so that a stored value of the wrong type reads as absent.</summary>
    public static IReadOnlyDictionary<string, PreferenceType> Schema { get; } = PreferenceKey.Schema(All);

    /// <summary>The store file in the user's data folder.</summary>
    public static string DefaultStorePath => Path.Combine(DataFolders.Data, "preferences.json");
}
