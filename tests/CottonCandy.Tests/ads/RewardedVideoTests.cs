/*
 * Follows a locked item from the offer panel through the simulated video to its unlock, and checks
 * the ways that road can end: earned, closed early, no video, rewarded in another scene, rewarded
 * twice, or with no shop there. Most tests reach the stick screen, tap a locked stick and its
 * watch button, and step frames until the ad service answers. They then compare GameData, the
 * saved lists, the sounds and the log. AdsScript, Shop and the video ad are reached through static
 * instances, so the steps depend on the game started last.
 */
using CottonCandy.Ads;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Ads;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;
using CottonCandy.Tests.App;

using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Ads;

/// <summary>A locked item earned by a video, through the offer, the ad service and the shop.</summary>
[Collection("Game")]
public class RewardedVideoTests
{
    /// <summary>
    /// Takes the button's number, so StickLocked(host, 4) belongs to GameData.UnlockedSticks[3].
    /// </summary>
    static bool StickLocked(HeadlessHost host, int k) => StickLocks.Locked(host, k);

    [Fact]
    public void A_locked_stick_is_earned_by_a_video_saved_before_the_sounds_and_then_chosen()
    {
        var store = PreferenceStore.InMemory();
        var (host, gameplay) = AdSteps.AtSticks(store);
        // Capture begins only at the stick screen, so what the ads logged on the way there cannot
        // disturb the exact comparison of lines below.
        using var log = TestHosts.CaptureLog();
        Assert.True(StickLocked(host, 2));
        host.Tap("StickButton2");
        Assert.NotNull(host.Find("VideoOfferPanel"));
        host.Tap("ButtonWatchVideo");
        Assert.Null(host.Find("VideoOfferPanel"));
        Assert.NotNull(host.Find("AdsOverlay/Video"));
        // The next video is asked for at once, while this one plays.
        Assert.Equal(["Is video reward available?"], log.Lines.Where(l => l.StartsWith("Is video")));
        // Taps on the game below the video do nothing.
        host.Tap("StickButton1");
        // Zero means that no stick is chosen, so the tap did not get through the video.
        Assert.Equal(0, GameData.SelectedStick);

        var saved = false;
        var soundsAfterSave = false;
        // The sounds are read in the same check that first finds entry 1 in the store. Read after
        // the video had closed, they might already have ended.
        Assert.True(host.RunUntil(() =>
        {
            if (!saved && store.GetString(UnlockKeys.Sticks).Split(';').Contains("1"))
            {
                saved = true;
                soundsAfterSave = SoundManager.Instance!.Coins!.isPlaying && SoundManager.Instance.UnlockedDecoration!.isPlaying;
            }
            return saved;
        }, 60 * 7));
        Assert.True(soundsAfterSave);
        Assert.True(GameData.UnlockedSticks[1]);
        Assert.False(StickLocked(host, 2));
        Assert.Contains("REWARDED ", log.Lines);
        Assert.Contains("HandleRewardBasedVideoRewarded event received for 1 coins", log.Lines);
        // The reward comes while the video is still on the screen, so closing is waited for
        // separately, with one more frame before its log line is looked for.
        Assert.True(host.RunUntil(() => !AdSteps.FullScreenShowing, 200));
        host.Frames();
        Assert.Contains("HandleRewardBasedVideoClosed event received", log.Lines);

        host.Tap("StickButton2");
        Assert.Equal((3, 2), (gameplay.GamePhase, GameData.SelectedStick));
        LogCheck.Clean(log.Lines);
    }

    [Fact]
    public void A_video_closed_during_its_countdown_earns_nothing()
    {
        var store = PreferenceStore.InMemory();
        var (host, _) = AdSteps.AtSticks(store);
        using var log = TestHosts.CaptureLog();
        host.Tap("StickButton4");
        host.Tap("ButtonWatchVideo");
        // Two seconds is still within the countdown. The wait after closing is longer than a whole
        // video, so a reward that was still on its way would have arrived before the checks.
        host.Seconds(2);
        host.Tap("AdsOverlay/Video/ButtonClose");
        host.Seconds(AdSettings.VideoLength + 2);
        Assert.False(GameData.UnlockedSticks[3]);
        Assert.False(store.HasKey(UnlockKeys.Sticks));
        Assert.Contains("HandleRewardBasedVideoClosed event received", log.Lines);
        Assert.DoesNotContain("REWARDED ", log.Lines);
        Assert.True(StickLocked(host, 4));
    }

    [Fact]
    public void Without_a_video_the_message_says_so_twice_over_and_the_stick_stays_locked()
    {
        var store = PreferenceStore.InMemory();
        // This goes through AtShapes and not AdSteps.AtSticks, which starts the game with ads on;
        // here no video is ready when the watch button is tapped.
        var (host, gameplay) = Making.MakingSteps.AtShapes(store);
        host.Tap("ShapeButton1");
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        using var log = TestHosts.CaptureLog();
        host.Tap("StickButton2");
        host.Tap("ButtonWatchVideo");
        host.Frames(30);
        // Only the first three matching lines are compared, in order: the question, the refusal,
        // and the line for the missing video.
        Assert.Equal(["Is video reward available?", "Video reward is not available!", "VIDEO IS NOT READY"], log.Lines.Where(l => l.Contains("video", StringComparison.OrdinalIgnoreCase)).Take(3));
        var popUp = host.Get(MenuManager.MessagePath);
        Assert.Equal("Video not available", MessageLabels.Title(popUp));
        Assert.Equal("Video is not available at this moment. Thank you for understanding.", MessageLabels.Text(popUp));
        // One tap on the watch button leaves two equal entries on the escape stack, and the test
        // holds the game to that count. Opening the message once would leave one entry and fail
        // here.
        Assert.Equal(["ClosePopUpMenuEsc*PopUpMessage", "ClosePopUpMenuEsc*PopUpMessage"], EscapeButtonManager.EscapeButonFunctionStack);
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        Assert.False(GameData.UnlockedSticks[1]);
        // Phase 2 is the choice of a stick; choosing one moves the game to 3, so the message has
        // not moved it on.
        Assert.Equal(2, gameplay.GamePhase);
    }

    [Fact]
    public void A_tap_beside_the_message_closes_it_and_the_next_tap_on_Home_goes_home()
    {
        var (host, _) = Making.MakingSteps.AtShapes(PreferenceStore.InMemory());
        host.Tap("ShapeButton1");
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        host.Tap("StickButton2");
        host.Tap("ButtonWatchVideo");
        host.Seconds(1);
        Assert.NotNull(host.Find(MenuManager.MessagePath));
        // Home lies under the message's dim: the first tap closes the message, the second goes home.
        host.Tap("ButtonHome");
        host.Seconds(1);
        Assert.Null(host.Find(MenuManager.MessagePath));
        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 400), "still in " + host.SceneName);
    }

    [Fact]
    public void A_reward_outside_the_gameplay_scene_only_rings_the_coins()
    {
        var store = PreferenceStore.InMemory();
        var host = TestGame.At(SceneNames.HomeScene, store, ads: true);
        Assert.True(host.RunUntil(() => RewardBasedVideoAd.Instance.IsLoaded(), 60 * 6));
        // Despite its name this call does more than ask: with a video loaded it also plays it, and
        // the reward follows at the end.
        AdsScript.Instance!.IsVideoRewardAvailable();
        // Just 0.2 seconds past the video's length, so that the reward has come and the coins are
        // still sounding.
        host.Seconds(AdSettings.VideoLength + 0.2);
        Assert.True(SoundManager.Instance!.Coins!.isPlaying);
        Assert.False(SoundManager.Instance.UnlockedDecoration!.isPlaying);
        Assert.False(store.HasKey(UnlockKeys.Sticks) || store.HasKey(UnlockKeys.Flavors));
    }

    [Fact]
    public void Late_doubled_or_unasked_rewards_unlock_nothing_more_and_a_reward_after_leaving_still_counts()
    {
        var store = PreferenceStore.InMemory();
        var (host, gameplay) = AdSteps.AtSticks(store);
        using var log = TestHosts.CaptureLog();
        host.Tap("StickButton2");
        host.Tap("ButtonWatchVideo");
        // A second show while the video plays is refused.
        RewardBasedVideoAd.Instance.Show();
        Assert.Contains("A full-screen ad is already showing", log.Lines);
        Assert.True(host.RunUntil(() => GameData.UnlockedSticks[1], 60 * 7));
        // The same reward twice, and a reward nobody asked for in this scene: nothing else unlocks.
        Shop.Instance!.FinishWatchingVideo();
        // Six sticks are open from the start: entries 0, 2, 5, 7, 8 and 10. The video adds entry
        // 1, so seven are true, and the repeated reward must not add an eighth.
        Assert.Equal(GameData.UnlockedText([true, true, true, false, false, true, false, true, true, false, true, false]), store.GetString(UnlockKeys.Sticks));
        Assert.True(host.RunUntil(() => !AdSteps.FullScreenShowing, 200));

        // A video whose reward arrives after its scene has gone home: the child watched it to the
        // end, so the stick it was shown for is still earned and saved.
        Assert.True(host.RunUntil(() => RewardBasedVideoAd.Instance.IsLoaded(), 200));
        host.Tap("StickButton4");
        host.Tap("ButtonWatchVideo");
        // The scene is changed directly because the video covers the game's own buttons, and a tap
        // on Home would not reach them.
        Engine.Current.Scenes.LoadScene(SceneNames.HomeScene);
        host.Seconds(AdSettings.VideoLength + 2);
        Assert.Equal(SceneNames.HomeScene, host.SceneName);
        Assert.True(GameData.UnlockedSticks[3]);
        Assert.Contains("3", store.GetString(UnlockKeys.Sticks).Split(';'));
        // Eight sticks are open by now; less the six from the start, that leaves the two earned,
        // entries 1 and 3.
        Assert.Equal(2, GameData.UnlockedSticks.Count(u => u) - 6);
        Assert.Contains("REWARDED ", log.Lines);
        LogCheck.Clean(log.Lines);
    }

    [Fact]
    public void Without_a_shop_a_reward_or_a_missing_video_is_logged_and_the_game_goes_on()
    {
        var host = TestGame.New(ads: true).Start(SceneNames.Intro);
        host.Frames(2);
        using var log = TestHosts.CaptureLog();
        GameObject.Destroy(Shop.Instance!.gameObject);
        // Destroy takes effect as the frame runs, so a frame passes before the statics are reset
        // and the script is called without a shop.
        host.Frames();
        Shop.ResetStatics();
        // Called directly, as if a video had just been rewarded; none has been shown.
        AdsScript.Instance!.VideoRewarded();
        AdSettings.FailLoads = true;
        // Only a few frames have passed since the start, and the script first asks for a video
        // after three seconds, so none is loaded and the missing-video path is taken.
        AdsScript.Instance.ShowVideoReward();
        Assert.Contains("No shop to take the reward", log.Lines);
        Assert.Contains("No shop to tell that the video is not available", log.Lines);
        LogCheck.Clean(log.Lines);
        // The game must still be able to step after both calls have gone without a shop.
        host.Frames(10);
    }
}
