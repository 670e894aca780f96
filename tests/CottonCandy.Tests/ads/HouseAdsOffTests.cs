/*
 * Checks the game with house ads switched off, either by the saved preference or by AdSettings.Off
 * for the run. Each unlock test taps a locked item, waits for the parental gate, answers it, and
 * then compares the catalogue in GameData, the saved list in the store and the lock on the button,
 * which must agree. Two further tests watch the banner and the full-screen ad. The settings are
 * static, so they are reset after each test.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Ads;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;
using CottonCandy.Tests.App;
using CottonCandy.Tests.Decorating;

using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Ads;

/// <summary>House ads off: no banner or full-screen ad, and a grown-up's answer unlocks what a video would.</summary>
[Collection("Game")]
public sealed class HouseAdsOffTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, so AdSettings.Off set by one case does not reach the next.
    /// </summary>
    public void Dispose() => RunStatics.Reset();

    /// <summary>
    /// The preference is written before the game is built on this store, so ads are off from its
    /// first frame.
    /// </summary>
    static PreferenceStore AdsOffStore()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.HouseAdsOff, 1);
        return store;
    }

    /// <summary>
    /// k is the number in the button's name, one more than the index in GameData.UnlockedSticks:
    /// StickButton2 goes with entry 1.
    /// </summary>
    static bool StickLocked(HeadlessHost host, int k) => StickLocks.Locked(host, k);

    [Fact]
    public void No_banner_and_no_full_screen_ad_shows()
    {
        var host = TestGame.At(SceneNames.HomeScene, AdsOffStore(), ads: true);
        host.Seconds(5);
        Assert.Null(host.Find("AdsOverlay/Banner"));
        // A pop-up opening is a full-screen moment, and the interstitial has loaded by now.
        host.Tap("ButtonRate");
        host.Frames(2);
        Assert.False(AdSteps.FullScreenShowing);
    }

    [Fact]
    public void Switched_off_in_the_corner_the_banner_goes_at_once_and_comes_back_when_on()
    {
        var host = TestGame.At(SceneNames.HomeScene, ads: true);
        Assert.True(host.RunUntil(() => host.Find("AdsOverlay/Banner") != null, 600));
        host.Tap("ButtonParents");
        host.Seconds(0.6);
        GateSteps.AnswerRight(host);
        host.Tap("SwitchAds");
        host.Frames(2);
        Assert.Null(host.Find("AdsOverlay/Banner"));
        // The second tap needs no new answer: once the gate is passed, the switch stays within
        // reach.
        host.Tap("SwitchAds");
        Assert.True(host.RunUntil(() => host.Find("AdsOverlay/Banner") != null, 600));
    }

    [Theory]
    [InlineData("saved", "right")]
    [InlineData("run", "right")]
    [InlineData("saved", "wrong")]
    [InlineData("saved", "cancel")]
    public void A_locked_stick_asks_a_grown_up_and_only_the_right_answer_unlocks_it_as_a_video_would(string how, string answer)
    {
        // The "saved" cases start with ads off; the "run" case reaches the sticks with ads on and
        // switches them off there, so the choice between video and gate has to be made at the tap.
        var store = how == "saved" ? AdsOffStore() : PreferenceStore.InMemory();
        var (host, gameplay) = AdSteps.AtSticks(store);
        // "--ads off" sets this for the run.
        if (how == "run") AdSettings.Off = true;
        var sound = SoundManager.Instance!;
        Assert.True(StickLocked(host, 2));
        host.Tap("StickButton2");
        Assert.Null(host.Find("VideoOfferPanel"));
        host.Seconds(0.6);
        Assert.NotNull(host.Find(ParentalGate.PanelName));
        switch (answer)
        {
            // Without settling, the checks follow close on the answer, while both reward sounds
            // are still playing.
            case "right": GateSteps.AnswerRight(host, settle: false); break;
            case "wrong": GateSteps.AnswerWrong(host); break;
            default: host.Tap("ButtonCancel"); break;
        }
        if (answer != "right")
        {
            // A second is left for a late unlock to show itself. The missing key then proves that
            // list 8, the sticks, was not even written.
            host.Seconds(1);
            Assert.False(GameData.UnlockedSticks[1]);
            Assert.False(store.HasKey(PreferenceKeys.UnlockList(8)));
            Assert.True(StickLocked(host, 2));
            Assert.False(sound.UnlockedDecoration!.isPlaying);
            return;
        }
        Assert.True(GameData.UnlockedSticks[1]);
        // The saved text holds unlocked indices parted by semicolons. Splitting it compares whole
        // entries, so "10" cannot pass for "1".
        Assert.Contains("1", store.GetString(PreferenceKeys.UnlockList(8)).Split(';'));
        Assert.False(StickLocked(host, 2));
        Assert.True(sound.Coins!.isPlaying && sound.UnlockedDecoration!.isPlaying);
        host.Seconds(1);
        Assert.Null(host.Find(ParentalGate.PanelName));
        Assert.False(AdSteps.FullScreenShowing);
        host.Tap("StickButton2");
        // SelectedStick keeps the button's number, 2, although the same stick is entry 1 in the
        // unlock list.
        Assert.Equal((3, 2), (gameplay.GamePhase, GameData.SelectedStick));
    }

    [Fact]
    public void After_a_watched_video_the_grown_up_s_answer_still_unlocks_the_next_item()
    {
        var store = PreferenceStore.InMemory();
        var (host, _) = AdSteps.AtSticks(store);
        host.Tap("StickButton2");
        host.Tap("ButtonWatchVideo");
        Assert.True(host.RunUntil(() => GameData.UnlockedSticks[1], 60 * 7));
        Assert.True(host.RunUntil(() => !AdSteps.FullScreenShowing, 300));
        host.Frames(2);
        // Ads go off only after a video has run its whole course, so the gate has to work with
        // whatever state that first unlock left behind.
        AdSettings.Off = true;
        host.Tap("StickButton4");
        host.Seconds(0.6);
        GateSteps.AnswerRight(host);
        Assert.True(GameData.UnlockedSticks[3]);
        Assert.Contains("3", store.GetString(PreferenceKeys.UnlockList(8)).Split(';'));
        Assert.False(StickLocked(host, 4));
    }

    [Fact]
    public void A_locked_decoration_asks_a_grown_up_and_the_right_answer_saves_it_under_its_group()
    {
        var store = AdsOffStore();
        var (host, menu, _) = DecoratingSteps.AtStage1(store);
        DecoratingSteps.OpenGroup(host, 2);
        // TapItem gives null while the item is locked and an object once it can be used.
        // Decorations count from zero here, so item 3 is entry 3 of its list, unlike the sticks.
        Assert.Null(DecoratingSteps.TapItem(host, menu, 3));
        Assert.Null(host.Find("VideoOfferPanel"));
        host.Seconds(0.6);
        GateSteps.AnswerRight(host);
        Assert.True(GameData.UnlockedFruitsCakes[3]);
        Assert.Contains("3", store.GetString(PreferenceKeys.UnlockList(2)).Split(';'));
        // The second child of the item's button marks it as locked and must be hidden after the
        // unlock.
        Assert.False(menu.DecorationsButtonsHolder.GetChild(3).GetChild(1).gameObject.activeSelf);
        Assert.NotNull(DecoratingSteps.TapItem(host, menu, 3));
    }
}
