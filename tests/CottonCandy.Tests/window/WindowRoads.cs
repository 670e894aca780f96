namespace CottonCandy.Tests.Window;

/// <summary>
/// Scripted roads through the real window, shared by the window tests and the window bench
/// (bench/CottonCandy.Bench links this file), so both play the same way to the same place.
/// </summary>
public static class WindowRoads
{
    /// <summary>From the shape screen: the first shape, the third stick, the first flavour, the switch, and the stick lifted to the bowl.</summary>
    public const string ShapesToMachine = """
        tap ShapeButton1
        await StickButton3 60
        wait 2
        tap StickButton3
        await FlavorButton1 60
        wait 2
        tap FlavorButton1
        await HintHand 90
        tap ButtonMachineOn
        await CottonStick 60
        wait 4
        drag -80 -250 -80 -720 0.6

        """;

    /// <summary>Seven stirs round the bowl: enough to spin the cotton to its end.</summary>
    public static readonly string Stir = string.Concat(Enumerable.Repeat("drag -80 -720 -300 -720 0.5\ndrag -300 -720 150 -720 1\ndrag 150 -720 -80 -720 0.5\n", 7));

    /// <summary>Waits for the spun cotton and the first decorating stage.</summary>
    public const string SpunToDecorating = """
        await psAddCottonFinished 60
        await ButtonNext 60
        wait 1.5

        """;

    /// <summary>From the start to the first decorating stage, through the script's own input (only to get there).</summary>
    public static readonly string ToDecorating = """
        await ButtonPlay 60
        wait 1.5
        tap ButtonPlay
        await ShapeButton1 60
        wait 2

        """ + ShapesToMachine + Stir + SpunToDecorating;

    /// <summary>Next, then a bag, a bow, two toys and a background, and the picture of the second stage.</summary>
    public const string SecondStage = """
        tap ButtonNext
        wait 1
        tap ButtonDecoration4
        wait 1
        tap -15 560
        tap ButtonDecoration5
        wait 1
        tap -315 560
        tap ButtonDecoration6
        wait 1
        tap -315 560
        wait 0.3
        tap 285 560
        tap ButtonDecoration7
        wait 1
        tap 285 560
        wait 1.5
        shot stage2

        """;
}
