using System.Text.RegularExpressions;

namespace CottonCandy.Tests.Window;

/// <summary>Pictures that grow or arrive are drawn as sharp as when they rest: never up from a smaller size.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public partial class CrispPicturesWindowTests
{
    /// <summary>The intro title's band of the 540 x 960 picture: the title and the clouds beside it.</summary>
    const int BandTop = 600, BandHeight = 280;

    /// <summary>
    /// Pixels where the brightness steps by more than a quarter of its range to the next pixel
    /// right or below: the outlines of sharp art. A picture drawn up from a few pixels has almost none.
    /// </summary>
    static int SharpEdges(PngImage shot)
    {
        var count = 0;
        for (var y = BandTop; y < BandTop + BandHeight - 1; y++)
            for (var x = 0; x < shot.Width - 1; x++)
            {
                var here = Brightness(shot, x, y);
                if (Math.Abs(here - Brightness(shot, x + 1, y)) > 60 || Math.Abs(here - Brightness(shot, x, y + 1)) > 60) count++;
            }
        return count;
    }

    static int Brightness(PngImage shot, int x, int y)
    {
        var i = (y * shot.Width + x) * 4;
        return (shot.Rgba[i] * 299 + shot.Rgba[i + 1] * 587 + shot.Rgba[i + 2] * 114) / 1000;
    }

    [GeneratedRegex(@"Pictures drawn enlarged past \d+ frames: (\d+)")]
    private static partial Regex EnlargedLine();

    /// <summary>The game's count, at its end, of draws up from a smaller size past the frames a size takes to be made.</summary>
    public static long EnlargedDraws(GameProcess game)
    {
        var match = EnlargedLine().Match(File.ReadAllText(game.LogFile));
        Assert.True(match.Success, "the game did not say how often it drew a picture enlarged; " + game.Report);
        return long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void The_intro_title_is_as_sharp_while_it_pops_up_as_when_it_rests()
    {
        // The title grows from nothing at 0.6 s to 1.15 times its size at 0.9 s and rests from 1.2 s.
        using var game = new GameProcess("wait 0.85\nshot growing\nwait 0.1\nshot overshot\nwait 0.1\nshot settling\nwait 0.45\nshot resting\n").Run();
        Assert.True(game.ExitCode == 0, game.Report);
        var resting = SharpEdges(game.Shot("resting"));
        Assert.True(resting > 1000, $"the resting title shows only {resting} sharp edge pixels; " + game.Report);
        foreach (var moment in new[] { "growing", "overshot", "settling" })
        {
            var edges = SharpEdges(game.Shot(moment));
            Assert.True(edges > resting * 0.6, $"{moment}: {edges} sharp edge pixels against {resting} at rest: the title is drawn blurred; " + game.Report);
        }
        Assert.Equal(0, EnlargedDraws(game));
    }
}
