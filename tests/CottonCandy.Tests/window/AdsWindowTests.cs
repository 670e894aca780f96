/*
 * Runs the game as a separate process and walks it through the ads with small scripts. The scripts
 * wait for named objects, tap them and take named shots; the tests then examine the exit code, the
 * shots, the error log and the preference store the game left behind. Two tests let the script do
 * the tapping, with and without simulated ads. The third has the script report marks while the
 * test itself clicks through the X server.
 */
namespace CottonCandy.Tests.Window;

/// <summary>The house ads, the video offer and the message pop-up as they are drawn in a real window.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class AdsWindowTests
{
    /// <summary>From the start to the tap on the first shape.</summary>
    const string ToShape = """
        await ButtonPlay 30
        wait 3
        tap ButtonPlay
        await ShapeButton1 30
        wait 1.5
        tap ShapeButton1

        """;

    /// <summary>From the full-screen ad after the shape to the video offer of the locked second stick.</summary>
    internal const string InterstitialToStickOffer = """
        await AdsOverlay/Interstitial/ButtonClose 10
        tap AdsOverlay/Interstitial/ButtonClose
        await StickButton2 30
        wait 2.5
        tap StickButton2
        wait 0.7

        """;

    /// <summary>
    /// The shot names must match the stops listed in the test that runs this. The script pieces end
    /// in a blank line so that the next piece begins on a line of its own.
    /// </summary>
    const string VideoRoad = ToShape + """
        wait 0.8
        shot interstitial

        """ + InterstitialToStickOffer + """
        shot offer
        tap ButtonWatchVideo
        wait 2
        shot video
        wait 3.7
        shot reward
        wait 2.5
        shot unlocked
        """;

    /// <summary>
    /// No step closes a full-screen ad here, because this road is run without the simulated ads.
    /// </summary>
    const string NoVideoRoad = ToShape + """
        await StickButton2 30
        wait 2.5
        tap StickButton2
        wait 0.7
        tap ButtonWatchVideo
        wait 1
        shot message
        """;

    [WindowFact]
    public void A_video_through_the_house_ads_unlocks_a_stick_and_each_card_shows_its_art()
    {
        using var game = new GameProcess(VideoRoad).Run(TimeSpan.FromSeconds(120), "--ads", "simulate");
        Assert.True(game.ExitCode == 0, game.Report);
        string[] stops = ["interstitial", "offer", "video", "reward", "unlocked"];
        foreach (var stop in stops) WindowChecks.AssertArt(game, stop);
        // Each shot is compared with the one before it, so a card that never appeared, or never
        // went away, fails even if the picture shows valid art.
        for (var i = 1; i < stops.Length; i++)
            Assert.True(game.Shot(stops[i]).DifferentPixels(game.Shot(stops[i - 1])) > 0.05, stops[i] + " looks like " + stops[i - 1]);
        Assert.Contains("HandleRewardBasedVideoRewarded event received for 1 coins", game.StandardError);
        Assert.Equal("0;1;2;5;7;8;10", game.OpenStore().GetString(UnlockKeys.Sticks));
    }

    [WindowFact]
    public void Without_a_video_the_message_pop_up_says_so()
    {
        using var game = new GameProcess(NoVideoRoad).Run(TimeSpan.FromSeconds(90));
        Assert.True(game.ExitCode == 0, game.Report);
        WindowChecks.AssertArt(game, "message");
        Assert.Contains("VIDEO IS NOT READY", game.StandardError);
        // The key must be missing altogether: a refused video writes no unlock at all.
        Assert.False(game.OpenStore().HasKey(UnlockKeys.Sticks));
    }

    /// <summary>
    /// After the shapes this script taps nothing. It waits for what the test's clicks bring about
    /// and then reports a mark, so the marks must keep the order in which the test awaits them.
    /// </summary>
    const string RewardRoad = XRoad.ToShapes + """
        await AdsOverlay/Interstitial/ButtonClose 60
        wait 0.3
        mark ad closable
        await StickButton2 60
        wait 2
        mark sticks
        await VideoOfferPanel 60
        wait 0.5
        mark offer
        await AdsOverlay/Video 60
        mark video
        await AdsOverlay/Video/Reward 60
        mark rewarded
        wait 2.5
        mark unlocked
        await Vignete 60
        mark stick chosen
        wait 1.5
        shot chosen
        """;

    [WindowFact]
    public void A_locked_stick_is_earned_with_a_video_through_clicks_made_by_the_X_server()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(RewardRoad);
        try
        {
            game.Start("--ads", "simulate");
            XRoad.AwaitMark(game, "home");
            var window = XWindow.Find(game);
            XRoad.Press(game, window, 0, -40, "play pressed");
            XRoad.AwaitMark(game, "shapes");
            // The shape brings a full-screen ad; its close button comes after two seconds.
            window.Click(-250, 250);
            XRoad.AwaitMark(game, "ad closable");
            // This press is confirmed by the line the ad's closing writes to the log, whereas the
            // presses below name a mark from the script.
            XRoad.PressUntil(game, window, 420, 830, "HandleInterstitialClosed event received");
            XRoad.AwaitMark(game, "sticks");
            XRoad.Press(game, window, -125, 400, "offer");
            XRoad.Press(game, window, 0, -216, "video");
            XRoad.AwaitMark(game, "unlocked");
            // The same spot as the press that brought up the offer. Now that the stick is
            // unlocked, the press chooses it instead.
            XRoad.Press(game, window, -125, 400, "stick chosen");
            game.Finish(TimeSpan.FromSeconds(60));
            Assert.True(game.ExitCode == 0, game.Report);
            Assert.Contains("HandleRewardBasedVideoRewarded event received for 1 coins", game.StandardError);
            LogCheck.Clean(game.StandardError);
            Assert.Equal("0;1;2;5;7;8;10", game.OpenStore().GetString(UnlockKeys.Sticks));
            WindowChecks.AssertArt(game, "chosen");
        }
        catch
        {
            // Keep has to run before the exception leaves the block, because the using declaration
            // disposes the game on the way out. The bare throw preserves the original stack trace.
            game.Keep();
            throw;
        }
    }
}
