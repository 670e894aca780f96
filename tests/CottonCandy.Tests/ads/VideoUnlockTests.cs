/*
 * Delays the ad events so that a reward arrives well after its video has closed, then checks which
 * stick it unlocks. Each test opens the stick screen, sets the delay, watches a video through
 * `WatchToTheEnd` and goes on playing before the reward lands. The result is read in three places:
 * the `GameData` flags, the saved list and the lock drawn on the button. Flags and saved numbers
 * count from 0, while button names and `StickLocks` count from 1.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Ads;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Ads;

/// <summary>
/// The one road from a tapped lock to its unlock when the reward is late: the video earns the
/// item it was shown for, whatever the child has tapped or played since, and the screen the
/// child reaches next shows it unlocked.
/// </summary>
[Collection("Game")]
public class VideoUnlockTests
{
    const string OfferClose = "VideoCanvas/VideoOfferPanel/Card/ButtonClose";

    /// <summary>
    /// Returns when the video overlay has gone, which under an event delay is before the reward, so
    /// callers wait for the unlock themselves.
    /// </summary>
    static void WatchToTheEnd(HeadlessHost host, string lockedButton)
    {
        Assert.True(host.RunUntil(() => RewardBasedVideoAd.Instance.IsLoaded(), 60 * 10));
        host.Tap(lockedButton);
        host.Tap("ButtonWatchVideo");
        // Without this check a video that never opened would pass the next wait at once, since
        // that wait only asks for the overlay to be absent.
        Assert.NotNull(host.Find("AdsOverlay/Video"));
        Assert.True(host.RunUntil(() => host.Find("AdsOverlay/Video") == null, (int)(60 * (AdSettings.VideoLength + 2))));
    }

    [Fact]
    public void A_late_reward_earns_the_stick_its_video_was_shown_for_and_the_stick_tapped_since_stays_asked_for()
    {
        var store = PreferenceStore.InMemory();
        var (host, _) = AdSteps.AtSticks(store);
        AdSettings.Faults = new AdFaults { EventDelay = 3 };
        WatchToTheEnd(host, "StickButton2");
        Assert.False(GameData.UnlockedSticks[1], "the reward came before the second tap");
        // Asks for a second stick while the first reward is still on its way, then closes the
        // offer without watching.
        host.Tap("StickButton4");
        host.Tap(OfferClose);
        Assert.True(host.RunUntil(() => GameData.UnlockedSticks[1], 60 * 5));
        host.Frames();
        Assert.False(GameData.UnlockedSticks[3]);
        Assert.Equal("0;1;2;5;7;8;10", store.GetString(UnlockKeys.Sticks));
        Assert.False(StickLocks.Locked(host, 2));
        Assert.True(StickLocks.Locked(host, 4));

        // The stick tapped since is still the one asked for: its own video earns it.
        AdSteps.CloseAnyFullScreenAd(host);
        WatchToTheEnd(host, "StickButton4");
        Assert.True(host.RunUntil(() => GameData.UnlockedSticks[3], 60 * 5));
        host.Frames();
        Assert.Equal("0;1;2;3;5;7;8;10", store.GetString(UnlockKeys.Sticks));
        Assert.False(StickLocks.Locked(host, 4));
    }

    [Fact]
    public void A_reward_that_lands_after_the_child_went_home_and_played_again_shows_on_the_stick_screen()
    {
        var store = PreferenceStore.InMemory();
        var (host, _) = AdSteps.AtSticks(store);
        // Long enough to outlast the trip home and the start of a new round; the check after the
        // scene change proves the reward is still due.
        AdSettings.Faults = new AdFaults { EventDelay = 10 };
        WatchToTheEnd(host, "StickButton2");
        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene && TestGame.CoverState == "Open", 60 * 8));
        host.Tap("ButtonPlay");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay, 60 * 8));
        Assert.False(GameData.UnlockedSticks[1], "the reward came before the new round");
        Assert.True(host.RunUntil(() => GameData.UnlockedSticks[1], 60 * 10));
        var gameplay = MakingSteps.Controller(host);
        // The reward lands while the new round is in its first phase and must not move the game
        // on.
        Assert.Equal(1, gameplay.GamePhase);
        // Split first, because a plain text search for 1 would also be met by the 10 in the list.
        Assert.Contains("1", store.GetString(UnlockKeys.Sticks).Split(';'));

        host.Seconds(1);
        host.Tap("ShapeButton1");
        AdSteps.CloseAnyFullScreenAd(host);
        // Waits for the old screen to go as well as the new one to come, so the later tap can't
        // fall in the middle of the change.
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        Assert.False(StickLocks.Locked(host, 2));
        Assert.True(StickLocks.Locked(host, 4));
        host.Tap("StickButton2");
        // An unlocked stick is chosen by the tap instead of bringing up the offer. `SelectedStick`
        // holds the button's number, 2, not the index 1.
        Assert.Equal((3, 2), (gameplay.GamePhase, GameData.SelectedStick));
    }
}
