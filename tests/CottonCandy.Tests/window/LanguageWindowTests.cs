/*
 * Runs the game once per language code and photographs three screens, with script and test taking
 * turns. The script opens the privacy notice and goes on to the grown-ups' check; the test,
 * waiting on the script's mark, passes that check from outside, which lets the script reach the
 * parents' corner.
 */
using CottonCandy.Data;
using CottonCandy.Lang;

namespace CottonCandy.Tests.Window;

/// <summary>Every language in a real window: the privacy notice, the grown-ups' check and the parents' corner, one screenshot each.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class LanguageWindowTests
{

    const string Script = """
        await ButtonPrivacy 60
        wait 1.5
        tap ButtonPrivacy
        await PrivacyPolicy/AnimationHolder/Body 30
        wait 1.2
        shot notice
        tap ButtonOK
        wait 1
        mark home
        await ParentalGate/AnimationHolder/Body/Tiles 60
        wait 1
        shot check
        mark gate
        await ParentsCorner/AnimationHolder/Body 60
        wait 1.2
        shot corner
        """;

    /// <summary>
    /// Taken from the game's own list, so a language added there is tested too.
    /// </summary>
    public static TheoryData<string> Codes => [.. Language.Codes];

    [WindowTheory]
    [MemberData(nameof(Codes))]
    public void The_language_shows_on_the_notice_the_check_and_the_corner(string code)
    {
        using var game = new GameProcess(Script);
        // Calm mode keeps the pop-ups still for the pictures.
        var store = game.OpenStore();
        store.SetInt(PreferenceKeys.CalmMode, 1);
        store.Save();
        // Started without waiting for the end, because the check must be passed while the game
        // runs.
        game.Start("--lang", code);
        XRoad.AwaitMark(game, "home");
        var window = XWindow.Find(game);
        XRoad.PassParentsGate(game, window);
        game.Finish(GameProcess.DefaultTimeout);
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            // Proves the requested code took effect through the switch.
            Assert.Contains("Grown-ups' language " + code + ", from the command line", game.StandardError);
            foreach (var stop in new[] { "notice", "check", "corner" }) WindowChecks.AssertArt(game, stop);
        });
    }
}
