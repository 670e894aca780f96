using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Ads;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Audio;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;
using CottonCandy.Sound;
using CottonCandy.Tests.Decorating;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Ads;

/// <summary>
/// The whole game played with an ad network that lets it down, one way per case: the daily
/// reward, a locked stick, a locked flavour, locked decorations and the way home. Whatever the
/// network does, nothing breaks, nothing is unlocked that no video earned, an earned unlock is
/// saved before its sound plays, and a missing video is said so in the message pop-up.
/// </summary>
[Collection("Game")]
public class AdFaultRoadTests
{
    /// <summary>
    /// One way the network lets the game down. <paramref name="Seen"/> tells from the log (each
    /// line with the scene it was written in) that the fault really struck on the road; the two
    /// offers say whether their video could play.
    /// </summary>
    public sealed record Case(string Name, AdFaults Faults, Func<RoadLog, bool> Seen, bool FailLoads = false, bool VideoEarns = true, bool StickVideoPlays = true, bool FruitVideoPlays = true);

    public sealed class RoadLog(List<(string scene, string line)> lines)
    {
        public int Count(string line) => lines.Count(l => l.line == line);
        public int First(string line) => lines.FindIndex(l => l.line == line);
        public bool In(string scene, string line) => lines.Any(l => l.line == line && l.scene == scene);
    }

    const string Rewarded = "REWARDED ";
    const string Opened = "HandleRewardBasedVideoOpened event received";
    const string Closed = "HandleRewardBasedVideoClosed event received";

    static readonly Case[] Cases =
    [
        new("every load fails", AdFaults.None, log => log.Count(Opened) == 0, FailLoads: true, StickVideoPlays: false, FruitVideoPlays: false),
        new("slow loads", new AdFaults { BannerLoadDelay = 9, InterstitialLoadDelay = 6, VideoLoadDelay = 25 },
            log => log.Count("HandleRewardBasedVideoLoaded event received") > 0, StickVideoPlays: false),
        new("events come late", new AdFaults { EventDelay = 3 }, log => log.In(SceneNames.HomeScene, Rewarded)),
        new("the reward comes in the next scene", new AdFaults { RewardInNextScene = true },
            log => log.Count(Rewarded) == 2 && !log.In(SceneNames.Gameplay, Rewarded)),
        new("the video is closed early", new AdFaults { CloseVideoAfter = 2 }, log => log.Count(Closed) == 2 && log.Count(Rewarded) == 0, VideoEarns: false),
        new("every show is made twice", new AdFaults { ShowTwice = true }, log => log.Count("A full-screen ad is already showing") >= 2),
        new("closed comes before opened", new AdFaults { ClosedBeforeOpened = true }, log => log.First(Closed) >= 0 && log.First(Closed) < log.First(Opened)),
        new("the reward comes after closed", new AdFaults { RewardAfterClosed = true }, log => log.First(Closed) >= 0 && log.First(Closed) < log.First(Rewarded)),
        new("two rewards for one show", new AdFaults { TwoRewards = true }, log => log.Count(Rewarded) == 4),
        new("a failed load after each load", new AdFaults { FailedAfterLoaded = true },
            log => log.Count("HandleRewardBasedVideoFailedToLoad event received with message: No fill") >= 2),
    ];

    public static TheoryData<string> Names => new(Cases.Select(c => c.Name));

    enum Offer { Played, NotAvailable }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_game_plays_on_and_keeps_exactly_what_was_earned(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        store.SetInt(PreferenceKeys.Tutorial, 2);
        var host = TestGame.New(store, ads: true, offers: true);
        var initial = Enumerable.Range(1, PreferenceKeys.UnlockListCount).Select(n => GameData.List(n).ToList()).ToArray();
        AdSettings.FailLoads = c.FailLoads;
        AdSettings.Faults = c.Faults;
        var saves = new SavedBeforeSound(store, path, initial);
        var backend = AudioOutput.Backend;
        AudioOutput.Backend = saves;
        using var log = TestHosts.CaptureLog();
        var lines = new List<(string scene, string line)>();
        void Note(string line)
        {
            lock (lines) lines.Add((host.SceneName, line));
        }
        Log.LineWritten += Note;
        try
        {
            host.Start(SceneCatalog.FirstScene);
            var earned = new List<(int list, int index)>();

            // Home: today's reward is collected whatever the ads do.
            Until(host, () => host.SceneName == SceneNames.HomeScene && PopUp(host, MenuManager.DailyRewardPath) is "Open" or "Shown", 30);
            host.Tap("ButtonCollect");
            Until(host, () => !MenuManager.bPopUpVisible, 5);
            Settle(host, 2);
            Assert.Equal(1, store.GetInt(PreferenceKeys.LevelReward));

            // A locked stick; the child goes home as soon as the video is over.
            Play(host);
            host.Tap("ShapeButton1");
            Until(host, () => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 15);
            Settle(host, 1);
            var stick = Watch(host, () => host.Tap("StickButton2"));
            Assert.Equal(c.StickVideoPlays, stick == Offer.Played);
            if (stick == Offer.Played && c.VideoEarns) earned.Add((8, 1));
            host.Tap("ButtonHome");
            Until(host, () => host.SceneName == SceneNames.HomeScene, 10);
            Settle(host, 2);

            // Again: the stick, if earned, is chosen; a locked flavour is only looked at.
            Play(host);
            var gameplay = MakingSteps.Controller(host);
            host.Tap("ShapeButton1");
            Until(host, () => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 15);
            Settle(host, 1);
            var chosen = GameData.UnlockedSticks[1] ? 2 : 1;
            host.Tap("StickButton" + chosen);
            Assert.Equal(chosen, GameData.SelectedStick);
            Until(host, () => host.Find("FlavorScreen") != null && host.Find("StickScreen") == null, 15);
            host.Tap("FlavorButton2");
            Assert.NotNull(host.Find("VideoOfferPanel"));
            host.Tap("VideoCanvas/VideoOfferPanel/Card/ButtonClose");
            host.Tap("FlavorButton1");
            Until(host, () => gameplay.ButtonMachineOn.enabled, 30);
            host.Tap("ButtonMachineOn");
            Until(host, () => gameplay.cottonStick.gameObject.activeSelf, 5);
            Settle(host, 1);
            MakingSteps.Spin(host, gameplay.cottonStick, 14);
            Until(host, () => gameplay.GamePhase == 10, 20);
            Settle(host, 1);

            // A locked fruit is watched for; at once the child opens the pearls and looks at a locked one.
            var menu = gameplay.decorationsMenu!;
            DecoratingSteps.OpenGroup(host, 2);
            var fruit = Watch(host, () => Assert.Null(DecoratingSteps.TapItem(host, menu, 3)));
            Assert.Equal(c.FruitVideoPlays, fruit == Offer.Played);
            if (fruit == Offer.Played && c.VideoEarns) earned.Add((2, 3));
            DecoratingSteps.OpenGroup(host, 1);
            Assert.Null(DecoratingSteps.TapItem(host, menu, 1));
            Assert.NotNull(host.Find("VideoOfferPanel"));
            host.Tap("VideoCanvas/VideoOfferPanel/Card/ButtonClose");
            host.Tap("ButtonHome");
            Until(host, () => host.SceneName == SceneNames.HomeScene, 10);
            Settle(host, 6);

            AssertUnlocked(initial, store, earned);
            AssertUnlocked(initial, PreferenceStore.Open(path), earned);
            Assert.Empty(saves.Unsaved);
            if (earned.Count > 0) Assert.True(saves.RewardSounds > 0, "no reward sound was heard");
            Assert.True(c.Seen(new RoadLog(lines)), "the fault never struck");
            Assert.DoesNotContain(log.Lines, l => l.Contains("exception", StringComparison.OrdinalIgnoreCase) || l.Contains("error", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            Log.LineWritten -= Note;
            AudioOutput.Backend = backend;
        }
    }

    static string? PopUp(HeadlessHost host, string path) => host.Find(path)?.GetComponent<Animator>()?.CurrentState;

    /// <summary>Waits at the home screen until its cover is open, then plays.</summary>
    static void Play(HeadlessHost host)
    {
        Until(host, () => TestGame.CoverState == "Open", 10);
        host.Tap("ButtonPlay");
        Until(host, () => host.SceneName == SceneNames.Gameplay, 15);
        Settle(host, 2.5);
    }

    /// <summary>
    /// Taps a locked item and its offer's watch button: a loaded video plays to its end (or to the
    /// fault that cuts it short); without one the message pop-up says so and is closed.
    /// </summary>
    static Offer Watch(HeadlessHost host, Action tapLocked)
    {
        tapLocked();
        Assert.NotNull(host.Find("VideoOfferPanel"));
        var loaded = RewardBasedVideoAd.Instance.IsLoaded();
        host.Tap("ButtonWatchVideo");
        Assert.Null(host.Find("VideoOfferPanel"));
        if (loaded)
        {
            Assert.NotNull(host.Find("AdsOverlay/Video"));
            Until(host, () => host.Find("AdsOverlay/Video") == null, AdSettings.VideoLength + 5);
            return Offer.Played;
        }
        Until(host, () => PopUp(host, MenuManager.MessagePath) is "Open" or "Shown" && !AdSteps.FullScreenShowing, 10);
        Assert.Equal("Video not available", host.Get(MenuManager.MessageTitlePath).GetComponent<Text>()!.text);
        Assert.Equal("Video is not available at this moment. Thank you for understanding.", host.Get(MenuManager.MessageTextPath).GetComponent<Text>()!.text);
        host.Tap("ButtonOK");
        Settle(host, 1);
        return Offer.NotAvailable;
    }

    /// <summary>Runs frames until the condition holds, closing full-screen ads as a child would.</summary>
    static void Until(HeadlessHost host, Func<bool> condition, double seconds)
    {
        for (var f = 0; f < seconds * 60; f++)
        {
            if (condition()) return;
            CloseInterstitial(host);
            host.Frames();
        }
        Assert.True(condition(), "the road got stuck in " + host.SceneName + " cover " + TestGame.CoverState + " popup " + MenuManager.bPopUpVisible + " " + MenuManager.activeMenu + " full " + AdSteps.FullScreenShowing + " " + AdSimulator.Current.FullScreenShowing);
    }

    static void Settle(HeadlessHost host, double seconds)
    {
        for (var f = 0; f < seconds * 60; f++)
        {
            CloseInterstitial(host);
            host.Frames();
        }
    }

    static void CloseInterstitial(HeadlessHost host)
    {
        if (host.Find("AdsOverlay/Interstitial/ButtonClose") != null) host.Tap("AdsOverlay/Interstitial/ButtonClose");
    }

    /// <summary>The catalogue and the store hold the first pattern plus exactly the earned items.</summary>
    static void AssertUnlocked(List<bool>[] initial, PreferenceStore store, List<(int list, int index)> earned)
    {
        for (var n = 1; n <= PreferenceKeys.UnlockListCount; n++)
        {
            var expected = initial[n - 1].ToList();
            foreach (var (list, index) in earned)
                if (list == n) expected[index] = true;
            Assert.Equal(expected, GameData.List(n));
            var stored = store.GetString(PreferenceKeys.UnlockList(n), GameData.UnlockedText(initial[n - 1]));
            Assert.Equal(GameData.UnlockedText(expected), stored);
        }
    }

    /// <summary>
    /// A silent sound output that, whenever the coins or the unlock sound starts, checks that the
    /// catalogue's unlocks are already in the store, in memory and on disk.
    /// </summary>
    sealed class SavedBeforeSound(PreferenceStore store, string path, List<bool>[] initial) : IAudioBackend
    {
        readonly SilentAudio silent = new();
        public readonly List<string> Unsaved = [];
        public int RewardSounds;

        public IVoice Start(AudioClip clip, float volume, bool loop)
        {
            var sound = SoundManager.Instance;
            if (sound != null && (clip == sound.Coins?.clip || clip == sound.UnlockedDecoration?.clip))
            {
                RewardSounds++;
                var disk = PreferenceStore.Open(path);
                for (var n = 1; n <= PreferenceKeys.UnlockListCount; n++)
                {
                    var text = GameData.UnlockedText(GameData.List(n));
                    foreach (var saved in new[] { store, disk })
                        if (saved.GetString(PreferenceKeys.UnlockList(n), GameData.UnlockedText(initial[n - 1])) != text)
                            Unsaved.Add(clip.name + " before list " + n + " was saved");
                }
            }
            return silent.Start(clip, volume, loop);
        }
    }
}
