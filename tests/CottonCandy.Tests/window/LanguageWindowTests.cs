using CottonCandy.Data;
using CottonCandy.Lang;

namespace CottonCandy.Tests.Window;

/// <summary>Every language in a real window: the privacy notice, the grown-ups' check and the parents' corner, one screenshot each.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class LanguageWindowTests
{
    const string Shows = "Grown-ups' check shows ";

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

    [WindowFact]
    public void Each_language_shows_on_the_notice_the_check_and_the_corner()
    {
        foreach (var code in Language.Codes)
        {
            using var game = new GameProcess(Script);
            // Calm mode keeps the pop-ups still for the pictures.
            var store = game.OpenStore();
            store.SetInt(PreferenceKeys.CalmMode, 1);
            store.Save();
            game.Start("--lang", code);
            XRoad.AwaitMark(game, "home");
            var window = XWindow.Find(game);
            XRoad.Press(game, window, -230, 830, "gate");
            var line = game.StandardError.Split('\n').Last(l => l.Contains(Shows));
            var parts = line[(line.IndexOf(Shows, StringComparison.Ordinal) + Shows.Length)..].Split(" and asks for ");
            var tiles = parts[0].Split(' ').Select(int.Parse).ToList();
            foreach (var digit in parts[1].Trim().Split(' ').Select(int.Parse))
            {
                var i = tiles.IndexOf(digit);
                window.Click((i % 3 - 1) * 236, (1 - i / 3) * 236 - 145);
                Thread.Sleep(300);
            }
            game.Finish(GameProcess.DefaultTimeout);
            game.Check(() =>
            {
                Assert.True(game.ExitCode == 0, game.Report);
                Assert.Contains("Grown-ups' language " + code + ", from the command line", game.StandardError);
                foreach (var stop in new[] { "notice", "check", "corner" }) WindowChecks.AssertArt(game, stop);
            });
        }
    }
}
