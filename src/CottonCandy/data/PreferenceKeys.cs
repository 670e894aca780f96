using System.Globalization;
using CottonCandy.Platform;

namespace CottonCandy.Data;

/// <summary>Every key the game keeps between runs, with its type and the value used when it is absent.</summary>
public static class PreferenceKeys
{
    public const string Tutorial = "TUTORIAL";
    public const string SoundOn = "SoundOn";
    public const string MusicOn = "MusicOn";
    public const string AppStartedNumber = "appStartedNumber";
    public const string AlreadyRated = "alreadyRated";
    public const string PrivacyAcknowledged = "pp";
    public const string LevelReward = "LevelReward";
    public const string VremeIzlaska = "VremeIzlaska";
    // The parents' corner; volumes are percentages.
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string CalmMode = "CalmMode";
    public const string HouseAdsOff = "HouseAdsOff";
    /// <summary>The language chosen in the parents' corner; absent (older stores too) follows the system.</summary>
    public const string Language = "Language";

    /// <summary>Integer keys and their defaults.</summary>
    public static readonly IReadOnlyDictionary<string, int> IntegerDefaults = new Dictionary<string, int>
    {
        [Tutorial] = 0,
        [SoundOn] = 1,
        [MusicOn] = 1,
        [AppStartedNumber] = 0,
        [AlreadyRated] = 0,
        [PrivacyAcknowledged] = 0,
        [LevelReward] = 0,
        [MusicVolume] = 100,
        [EffectsVolume] = 100,
        [CalmMode] = 0,
        [HouseAdsOff] = 0,
    };

    public static int UnlockListCount => ItemCatalog.Lists.Count;

    /// <summary>"Data1" to "Data9": the unlock list of that number.</summary>
    public static string UnlockList(int listNumber) => "Data" + listNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>The type of every known key, so that a stored value of the wrong type reads as absent.</summary>
    public static IReadOnlyDictionary<string, PreferenceType> Schema { get; } = BuildSchema();

    static Dictionary<string, PreferenceType> BuildSchema()
    {
        var schema = IntegerDefaults.Keys.ToDictionary(k => k, _ => PreferenceType.Integer);
        schema[VremeIzlaska] = PreferenceType.Text;
        schema[Language] = PreferenceType.Text;
        for (var n = 1; n <= UnlockListCount; n++) schema[UnlockList(n)] = PreferenceType.Text;
        return schema;
    }

    /// <summary>The store file in the user's data folder.</summary>
    public static string DefaultStorePath => Path.Combine(DataFolders.Data, "preferences.json");
}
