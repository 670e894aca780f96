/*
 * Runs the game as its own process with a short script and judges it only from outside: exit code,
 * standard error, screenshots and the stored preferences. Each test builds a GameProcess, lets Run
 * play the script to its end, and only then reads the results. Scripts that should stop early end
 * in a shot named "never", so a picture in the shots folder proves that the game went on too long.
 */
namespace CottonCandy.Tests.Window;

/// <summary>The real game in a real window: it starts, draws its art, letterboxes, and its script ends it.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class StartUpWindowTests
{
    [WindowFact]
    public void The_game_starts_draws_its_first_scene_and_ends_with_the_script()
    {
        using var game = new GameProcess("wait 1\nshot start\n").Run();
        Assert.True(game.ExitCode == 0, game.Report);
        var shot = game.Shot("start");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var colours = shot.ColourCounts();
        Assert.True(colours.Count > 50, "only " + colours.Count + " colours: the art was not drawn; " + game.Report);
        // 540 x 960 is 518,400 pixels, so one colour may cover fewer than 466,560. This catches a
        // nearly flat picture whose few smooth edges alone give more than 50 colours.
        var commonest = colours.Values.Max() / (double)(shot.Width * shot.Height);
        Assert.True(commonest < 0.9, $"one colour covers {commonest:P0} of the picture; " + game.Report);
    }

    [WindowFact]
    public void A_landscape_window_shows_a_9_by_16_viewport_as_tall_as_the_window()
    {
        using var game = new GameProcess("wait 0.5\nshot wide\n").Run("--window", "900x700");
        Assert.True(game.ExitCode == 0, game.Report);
        var shot = game.Shot("wide");
        Assert.Equal(700, shot.Height);
        // 700 * 9 / 16 is 393.75, so rounding either down or up is accepted.
        Assert.InRange(shot.Width, 393, 394);
    }

    [WindowTheory]
    [InlineData("wait 0.2\ntap Canvas/NoSuchButton\nshot never\n", 2, "Script line 2 failed: tap Canvas/NoSuchButton: no active object")]
    [InlineData("wait 0.2\n\n# then a typo\nwiat 1\n", 2, "Script line 4 failed: wiat 1: unknown command 'wiat'")]
    public void A_script_line_that_cannot_be_done_ends_the_game_and_names_the_line(string script, int exitCode, string line)
    {
        using var game = new GameProcess(script).Run();
        Assert.True(game.ExitCode == exitCode, game.Report);
        Assert.Contains(line, game.StandardError);
        Assert.False(Directory.Exists(game.ShotsFolder) && Directory.EnumerateFiles(game.ShotsFolder).Any(), "a shot was taken after the failing line");
    }

    [WindowFact]
    public void A_missing_script_file_stops_before_the_window_opens()
    {
        using var game = new GameProcess("wait 1\n");
        game.ScriptPath = Path.Combine(game.DataFolder, "missing.txt");
        game.Run();
        Assert.True(game.ExitCode == 2, game.Report);
        Assert.Contains("Script file not found", game.StandardError);
    }

    [WindowFact]
    public void Back_on_the_home_screen_closes_the_game_and_keeps_the_launch()
    {
        // Without the escape closing the game, the script would wait 20 seconds and then take the
        // shot.
        using var game = new GameProcess("wait 5.5\nkey escape\nwait 20\nshot never\n").Run();
        Assert.True(game.ExitCode == 0, game.Report);
        Assert.False(Directory.Exists(game.ShotsFolder) && Directory.EnumerateFiles(game.ShotsFolder).Any(), "the game went on after back");
        var store = CottonCandy.Platform.Files.PreferenceStore.Open(Path.Combine(game.DataFolder, "preferences.json"), CottonCandy.Data.PreferenceKeys.Schema);
        Assert.Equal(1, store.GetInt(CottonCandy.Data.PreferenceKeys.AppStartedNumber));
    }
}
