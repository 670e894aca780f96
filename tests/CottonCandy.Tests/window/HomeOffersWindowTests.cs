/*
 * Plays the home screen's offers in a separate game process and judges them by screenshots and by
 * the preferences left behind. Each test writes a script, seeds the store so that the wanted offer
 * comes up, runs the game to its end, then checks the pictures and reopens the store. The seeding
 * has to be saved before the run, since the game reads it from its own process.
 */
using CottonCandy.Data;

namespace CottonCandy.Tests.Window;

/// <summary>The home screen's offers in a real window: the privacy notice, the rating prompt with three stars lit, the grown-ups' check, the daily reward counting.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class HomeOffersWindowTests
{
    /// <summary>The mean colour of a small square round a canvas point, in the 540 x 960 picture.</summary>
    static (double r, double g, double b) Around(PngImage shot, float x, float y)
    {
        // The canvas has its origin in the middle with y upwards and is twice the picture's size,
        // so both axes are halved and y is flipped: canvas (0, -35) lands on pixel (270, 497).
        int px = (int)(270 + x / 2), py = (int)(480 - y / 2);
        double r = 0, g = 0, b = 0;
        for (var dy = -3; dy <= 3; dy++)
            for (var dx = -3; dx <= 3; dx++)
            {
                // Pixels are packed with red in the top byte, then green, then blue; the lowest
                // byte is left out.
                var c = shot.Pixel(px + dx, py + dy);
                r += (c >> 24) & 0xFF;
                g += (c >> 16) & 0xFF;
                b += (c >> 8) & 0xFF;
            }
        // The square is 7 by 7 pixels, hence 49 samples.
        return (r / 49, g / 49, b / 49);
    }

    [WindowFact]
    public void The_privacy_notice_the_rating_prompt_and_the_grown_ups_check_show_their_art()
    {
        using var game = new GameProcess("""
            await ButtonPlay 60
            wait 2.5
            shot privacy
            tap ButtonOK
            wait 1
            shot prompt
            tap StarBG3
            wait 0.03
            shot three-stars
            wait 1.5
            shot gate
            tap ButtonCancel
            wait 1
            shot home
            """, offers: true);
        var store = game.OpenStore();
        store.SetInt(PreferenceKeys.AppStartedNumber, 5);
        // The current time here, against yesterday's in the daily reward test, where the reward is
        // the offer expected.
        store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(DateTime.Now));
        store.Save();
        game.Run(TimeSpan.FromSeconds(90));
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            foreach (var stop in new[] { "privacy", "prompt", "three-stars", "gate", "home" }) WindowChecks.AssertArt(game, stop);
            // Stars 1 to 3 gold, 4 and 5 still empty lilac slots (the stars sit 35 below the middle, 152 apart).
            var shot = game.Shot("three-stars");
            for (var n = 1; n <= 5; n++)
            {
                // Star 1 is sampled at x = -2 * 152 * 1.03 = -313, star 3 at 0 and star 5 at 313.
                var (r, _, b) = Around(shot, (n - 3) * 152f * 1.03f, -35);
                // Gold needs red more than 60 above blue; an empty slot may have blue at most 20
                // below red. The message names the state wrongly seen.
                Assert.True(n <= 3 ? r - b > 60 : b > r - 20, $"star {n} looks {(n <= 3 ? "unlit" : "lit")}: r {r:0} b {b:0}");
            }
            Assert.True(game.Shot("gate").DifferentPixels(game.Shot("prompt")) > 0.2, "the check looks like the prompt");
            Assert.True(game.Shot("home").DifferentPixels(game.Shot("gate")) > 0.2, "cancel left the check on screen");
            var after = game.OpenStore();
            // The rating counts as given once a star is tapped, even though the grown-ups' check
            // was then cancelled.
            Assert.Equal(1, after.GetInt(PreferenceKeys.AlreadyRated));
            Assert.Equal(1, after.GetInt(PreferenceKeys.PrivacyAcknowledged));
        });
    }

    [WindowFact]
    public void The_daily_reward_slides_down_and_counts_its_coins()
    {
        using var game = new GameProcess("""
            await ButtonPlay 60
            wait 2.5
            shot reward
            tap ButtonCollect
            wait 0.35
            shot counting
            wait 2
            shot home
            """, offers: true);
        var store = game.OpenStore();
        // With the notice already acknowledged, the reward is the first thing the script meets.
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        store.SetInt(PreferenceKeys.LevelReward, 3);
        store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(DateTime.Now.AddDays(-1)));
        store.Save();
        game.Run(TimeSpan.FromSeconds(90));
        game.Check(() =>
        {
            Assert.True(game.ExitCode == 0, game.Report);
            foreach (var stop in new[] { "reward", "counting", "home" }) WindowChecks.AssertArt(game, stop);
            // The counter's digits change while it counts: its place differs from before the collect.
            Assert.True(game.Shot("counting").DifferentPixels(game.Shot("reward"), 250, 600, 170, 60) > 0.05, "the counter did not move");
            Assert.True(game.Shot("home").DifferentPixels(game.Shot("reward")) > 0.2, "the reward did not slide away");
            // Collecting moves the stored reward level on by one, from 3 to 4.
            Assert.Equal(4, game.OpenStore().GetInt(PreferenceKeys.LevelReward));
        });
    }
}
