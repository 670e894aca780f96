/*
 * Plays the real game from a script that stops at marks, and shares the work with the test. Once
 * "home" is marked, the test clicks through the parents' gate with XRoad; the script then taps the
 * calm switch and the reset button itself and takes two pictures. Pictures, exit code and stored
 * setting are checked after the game has ended.
 */
using System.Diagnostics;

namespace CottonCandy.Tests.Window;

/// <summary>The parents' corner in a real window, reached through the grown-ups' check with the X server's mouse.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class ParentsCornerWindowTests
{

    [WindowFact]
    public void A_grown_up_s_answer_opens_the_corner_with_its_switches_and_the_reset_question()
    {
        using var game = new GameProcess("""
            await ButtonParents 60
            wait 2
            mark home
            await ParentalGate/AnimationHolder/Body/Tiles 60
            wait 1
            mark gate
            await ParentsCorner/AnimationHolder/Body 60
            wait 1.2
            shot corner
            tap SwitchCalm
            wait 0.3
            tap ButtonReset
            wait 0.6
            shot confirm
            """);
        game.Start();
        XRoad.AwaitMark(game, "home");
        var window = XWindow.Find(game);
        XRoad.PassParentsGate(game, window);
        game.Finish(GameProcess.DefaultTimeout);
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            foreach (var stop in new[] { "corner", "confirm" }) WindowChecks.AssertArt(game, stop);
            // The figure is a share, so more than one pixel in a hundred must differ clearly.
            Assert.True(game.Shot("confirm").DifferentPixels(game.Shot("corner")) > 0.01, "the reset question did not show");
            Assert.Equal(1, game.OpenStore().GetInt(CottonCandy.Data.PreferenceKeys.CalmMode));
        });
    }
}
