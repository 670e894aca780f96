using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Data;

/// <summary>
/// Starts the game's progress afresh: the unlocks, the launch counter, the tutorials and the
/// daily-reward ladder are forgotten. What grown-ups chose stays: sound and music, volumes,
/// calm mode, house ads, the privacy notice read and the rating answered.
/// </summary>
public static class ProgressReset
{
    /// <summary>The keys that hold progress; every other key is a grown-up's choice.</summary>
    public static IReadOnlyList<string> ProgressKeys { get; } =
    [
        PreferenceKeys.Tutorial,
        PreferenceKeys.AppStartedNumber,
        PreferenceKeys.LevelReward,
        PreferenceKeys.VremeIzlaska,
        .. Enumerable.Range(1, PreferenceKeys.UnlockListCount).Select(PreferenceKeys.UnlockList),
    ];

    /// <summary>Forgets the progress in <paramref name="store"/> and saves it; false when it could not be saved.</summary>
    public static bool Reset(PreferenceStore store)
    {
        foreach (var key in ProgressKeys) store.DeleteKey(key);
        var saved = store.Save();
        Log.Line(saved ? "Progress reset" : "Progress reset in this run, but it could not be saved");
        return saved;
    }

    /// <summary>The same inside a running game: its unlock tables start from the first-launch pattern again.</summary>
    public static bool ResetRunning()
    {
        var saved = Reset(PlayerPrefs.Store);
        GameData.ResetToInitial();
        return saved;
    }
}
