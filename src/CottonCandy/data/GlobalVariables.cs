/*
 * Holds level, mode and category values in static fields that need no instance to read, and loads
 * the parents' settings when the component wakes. ResetStatics puts every field back to its
 * initialiser's value.
 */
using CottonCandy.Platform.Core;

namespace CottonCandy.Data;

/// <summary>Run-long holder of a few app-wide values; it survives every scene load.</summary>
public sealed class GlobalVariables : Component
{
    public static string applicationID = "";
    public static int currentLvl;
    public static int gameMod;
    public static int numberOfStart;
    public static string mgDrawShaper_SavedProgres = "";
    public static int PuzzleDifficulty = 1;
    public static int currentCategory = 1;
    public static int currentEpisode = 1;

    public static void ResetStatics()
    {
        applicationID = mgDrawShaper_SavedProgres = "";
        currentLvl = gameMod = numberOfStart = 0;
        PuzzleDifficulty = currentCategory = currentEpisode = 1;
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        applicationID = "com.Test.Package.Name";
        currentLvl = Rng.Range(0, 19);
        // Saved volumes, calm mode, house-ads switch and language take effect from here on.
        ParentSettings.Load();
    }
}
