using System.Diagnostics;
using System.Globalization;

namespace CottonCandy.Tests.Window;

/// <summary>
/// A window pulled far past every display, or asked for so on the command line: the game keeps a
/// back buffer no larger than the largest display, plays on, and ends with its progress saved.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class OversizedWindowTests
{
    const string Script = """
        await ButtonPlay 60
        wait 1.5
        mark home
        await LevelTransition/Top 60
        mark play pressed
        await ShapeButton1 60
        wait 1
        """;

    [WindowTheory]
    [InlineData("450x800", 8000)]
    [InlineData("16384x16384", 0)]
    public void The_window_is_held_to_the_display_and_the_game_plays_on(string startSize, int pulledTo)
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(Script);
        game.Start("--window", startSize);
        game.Check(() =>
        {
            XRoad.AwaitMark(game, "home");
            var window = XWindow.Find(game);
            if (pulledTo > 0)
            {
                // xdotool may itself refuse a size past X's limits; the game must live through either.
                Xdotool(game.Display, "windowsize", window.Id, pulledTo.ToString(CultureInfo.InvariantCulture), pulledTo.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(1500);
                Assert.False(game.Ended, "the game ended when the window was pulled to " + pulledTo + "; " + game.Report);
            }
            var (_, _, width, height) = window.Geometry();
            Assert.True(width <= 1280 && height <= 1024, "the window stayed " + width + "x" + height + " on a 1280x1024 display");
            window = XWindow.Find(game);
            XRoad.Press(game, window, 0, -40, "play pressed");
            game.Finish(GameProcess.DefaultTimeout);
            Assert.True(game.ExitCode == 0, game.Report);
            Assert.True(game.OpenStore().HasKey(CottonCandy.Data.PreferenceKeys.AppStartedNumber), "the progress was not saved; " + game.Report);
        });
    }

    static void Xdotool(string display, params string[] words)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var w in words) start.ArgumentList.Add(w);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
    }
}
