namespace CottonCandy.Making;

/// <summary>
/// The machine's animator states and the one timeline of its arrival. The builder keys the
/// arrival clip by these times and the stage's sequence waits by them, so the sugar's sound
/// stays on the sugar's fall whichever of the two is changed.
/// </summary>
public static class MachineClips
{
    public const string Arrival = "GameplayArrivalAnimation";
    public const string Hint = "MachineTutorial";
    public const string Start = "ScaleUp";
    public const string Finished = "AddCottonFinished";

    /// <summary>The stage holds the arrival's first frame this long while the chosen jar goes back to its shelf.</summary>
    public const float HeldFirstFrame = 1f;

    // The arrival, in seconds of its clip from the moment it runs.
    public const float ArrivalLength = 5f;
    public const float Landed = 1.2f;
    public const float SugarLeavesTank = 3.1f;
    public const float SugarInBowl = 3.8f;
    /// <summary>The sugar's sound, a tenth of a second into its fall.</summary>
    public const float SugarSound = 3.2f;
    /// <summary>The clip tells the controller the flavour is in; the switch's hint may start.</summary>
    public const float FlavorIn = 4.6f;
    /// <summary>A swish as the stage settles, after the clip has ended; a second later the buttons are set again.</summary>
    public const float ShelfSound = 7f;
    public const float Settled = ShelfSound + 1f;
}
