namespace CottonCandy.Tests.Window;

/// <summary>The whole road from start-up to finished cotton in a real window, with a picture at each stop.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class RoadWindowTests
{
    const string Road = """
        wait 2.4
        shot splash
        wait 3.1
        shot home
        tap ButtonPlay
        wait 3.5
        shot shapes
        tap ShapeButton1
        wait 5
        shot sticks
        tap StickButton3
        wait 6
        shot flavors
        tap FlavorButton1
        wait 16
        shot machine
        tap ButtonMachineOn
        wait 6
        drag -80 -250 -80 -720 0.6
        drag -80 -720 -300 -720 1
        drag -300 -720 150 -720 1
        shot spinning
        """;

    [WindowFact]
    public void Every_stop_of_the_road_shows_its_own_art()
    {
        using var game = new GameProcess(Road).Run(TimeSpan.FromSeconds(150));
        Assert.True(game.ExitCode == 0, game.Report);
        string[] stops = ["splash", "home", "shapes", "sticks", "flavors", "machine", "spinning"];
        foreach (var stop in stops) WindowChecks.AssertArt(game, stop);
        // Each stop looks different from the one before it.
        for (var i = 1; i < stops.Length; i++)
            Assert.True(game.Shot(stops[i]).DifferentPixels(game.Shot(stops[i - 1])) > 0.05, stops[i] + " looks like " + stops[i - 1]);
        // Everything that grew or arrived on the way was drawn at its size or down from a larger one.
        Assert.Equal(0, CrispPicturesWindowTests.EnlargedDraws(game));
    }
}
