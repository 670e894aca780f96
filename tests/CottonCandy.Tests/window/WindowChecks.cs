namespace CottonCandy.Tests.Window;

/// <summary>Checks on a window game's end and pictures, shared by the window tests.</summary>
public static class WindowChecks
{
    /// <summary>Plays a script to its end and checks that it ran clean and that each named picture shows its art.</summary>
    public static GameProcess Played(string script, int seconds, params string[] stops)
    {
        var game = new GameProcess(script).Run(TimeSpan.FromSeconds(seconds));
        Assert.True(game.ExitCode == 0, game.Report);
        LogCheck.Clean(game.StandardError);
        foreach (var stop in stops) AssertArt(game, stop);
        return game;
    }

    /// <summary>The named screenshot is the window's size and shows art: many colours, none covering half of it.</summary>
    public static void AssertArt(GameProcess game, string name)
    {
        var shot = game.Shot(name);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var colours = shot.ColourCounts();
        Assert.True(colours.Count > 200, $"{name}: only {colours.Count} colours");
        var commonest = colours.Values.Max() / (double)(shot.Width * shot.Height);
        Assert.True(commonest < 0.5, $"{name}: one colour covers {commonest:P0}");
    }
}
