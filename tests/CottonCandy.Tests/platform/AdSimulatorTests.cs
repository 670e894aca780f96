/*
 * Checks the simulated ads through a headless host: when loads end, which events come in what
 * order, and where banner strips sit. The event tests subscribe handlers that note events or clock
 * readings, call LoadAd and step the host past the load delay; those that show an ad then call
 * Show and step on until it closes. AdSettings is static, so it is reset before a host starts, and
 * a test sets its own FailLoads or Faults after that.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Ads;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class AdSimulatorTests
{
    /// <summary>
    /// The reset keeps settings from an earlier test out of this one, so whatever a test changes in
    /// AdSettings has to be set after this call.
    /// </summary>
    static HeadlessHost Host()
    {
        AdSettings.Reset();
        return TestHosts.WithScenes(("S", _ => new GameObject("Camera").AddComponent<Camera>())).Start("S");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_ends_after_its_delay_and_its_event_comes_the_frame_after(bool fail)
    {
        var host = Host();
        AdSettings.FailLoads = fail;
        var ad = new InterstitialAd("unit");
        long loadedFrame = -1, eventFrame = -1;
        string? message = null;
        ad.OnAdLoaded += (_, _) => eventFrame = Clock();
        ad.OnAdFailedToLoad += (_, e) => (eventFrame, message) = (Clock(), e.Message);
        ad.LoadAd(AdRequest.Plain);
        var started = host.Engine.Clock.Time;
        Assert.True(host.RunUntil(() =>
        {
            // Only the first matching frame is kept. The 1e-6 allows for rounding in the summed
            // frame times, which could otherwise put the match one frame late.
            if (loadedFrame < 0 && host.Engine.Clock.Time - started >= AdSettings.LoadDelay - 1e-6) loadedFrame = Clock();
            return eventFrame >= 0;
        }, 200));
        Assert.Equal(loadedFrame + 1, eventFrame);
        Assert.Equal(!fail, ad.IsLoaded());
        Assert.Equal(fail ? "No fill" : null, message);
        long Clock() => host.Engine.Clock.FrameCount;
    }

    [Fact]
    public void A_full_screen_ad_closes_only_after_its_wait_and_takes_the_back_key()
    {
        var host = Host();
        var ad = new InterstitialAd("unit");
        var events = new List<string>();
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.LoadAd(AdRequest.Plain);
        host.Seconds(AdSettings.LoadDelay + 0.1);
        ad.Show();
        // Show uses up the loaded ad at once, which is why the second Show at the end has nothing
        // to display.
        Assert.False(ad.IsLoaded());
        host.Frames(2);
        Assert.Equal(["opening"], events);
        Assert.Null(host.Find("AdsOverlay/Interstitial/ButtonClose"));
        // A press before the wait is over must neither close the ad nor be kept: the close button
        // still appears later.
        host.PressBack();
        host.Seconds(1);
        Assert.True(AdSimulator.Current.FullScreenShowing);
        host.Seconds(AdSettings.InterstitialCloseDelay);
        Assert.NotNull(host.Find("AdsOverlay/Interstitial/ButtonClose"));
        // After the wait the same key closes the ad within one frame. BackPressedThisFrame must
        // already read false then, so the game behind the ad does not act on the same press.
        host.Engine.Input.QueueBack();
        host.Frames();
        Assert.False(host.Engine.Input.BackPressedThisFrame);
        Assert.False(AdSimulator.Current.FullScreenShowing);
        host.Frames();
        Assert.Equal(["opening", "closed"], events);
        // Shown again without a new load, nothing happens.
        ad.Show();
        Assert.False(AdSimulator.Current.FullScreenShowing);
    }

    [Fact]
    public void A_video_watched_to_its_end_earns_its_reward_then_closes()
    {
        var host = Host();
        var video = RewardBasedVideoAd.Instance;
        var events = new List<string>();
        video.OnAdOpening += (_, _) => events.Add("opening");
        video.OnAdStarted += (_, _) => events.Add("started");
        video.OnAdRewarded += (_, r) => events.Add("rewarded " + r.Amount + " " + r.Type);
        video.OnAdClosed += (_, _) => events.Add("closed");
        video.LoadAd(AdRequest.Plain, "unit");
        host.Seconds(AdSettings.LoadDelay + 0.1);
        video.Show();
        host.Seconds(AdSettings.VideoLength - 0.5);
        Assert.Equal(["opening", "started"], events);
        Assert.NotNull(host.Find("AdsOverlay/Video/Countdown"));
        Assert.True(host.RunUntil(() => events.Count == 4, 300));
        Assert.Equal(["opening", "started", "rewarded 1 coins", "closed"], events);
        Assert.Same(video, RewardBasedVideoAd.Instance);
    }

    /// <summary>
    /// Looked up by name because attribute arguments must be constants, so an AdFaults object
    /// cannot stand in InlineData. Rows share these instances.
    /// </summary>
    static readonly Dictionary<string, AdFaults> Faults = new()
    {
        ["none"] = AdFaults.None,
        ["slow video load"] = new() { VideoLoadDelay = 6 },
        ["late events"] = new() { EventDelay = 2 },
        ["reward in the next scene"] = new() { RewardInNextScene = true },
        ["closed early"] = new() { CloseVideoAfter = 2 },
        ["show twice"] = new() { ShowTwice = true },
        ["closed before opened"] = new() { ClosedBeforeOpened = true },
        ["reward after closed"] = new() { RewardAfterClosed = true },
        ["two rewards"] = new() { TwoRewards = true },
        ["failed after loaded"] = new() { FailedAfterLoaded = true },
    };

    /// <summary>
    /// Compares the whole event sequence as one string, with a bar for the change from scene S to
    /// T. A reward held for the next scene therefore gives "closed | rewarded". IsLoaded turns true
    /// at loadSeconds, and the handlers hear of it eventDelay later: for late events at 1.5 + 2 =
    /// 3.5 seconds.
    /// </summary>
    [Theory]
    [InlineData("none", 1.5, 0, "loaded opening started rewarded closed")]
    [InlineData("slow video load", 6, 0, "loaded opening started rewarded closed")]
    [InlineData("late events", 1.5, 2, "loaded opening started rewarded closed")]
    [InlineData("reward in the next scene", 1.5, 0, "loaded opening started closed | rewarded")]
    [InlineData("closed early", 1.5, 0, "loaded opening started closed")]
    [InlineData("show twice", 1.5, 0, "loaded opening started rewarded closed")]
    [InlineData("closed before opened", 1.5, 0, "loaded rewarded closed opening started")]
    [InlineData("reward after closed", 1.5, 0, "loaded opening started closed rewarded")]
    [InlineData("two rewards", 1.5, 0, "loaded opening started rewarded rewarded closed")]
    [InlineData("failed after loaded", 1.5, 0, "loaded failed opening started rewarded closed")]
    public void Each_fault_bends_a_videos_events_its_own_way(string fault, double loadSeconds, double eventDelay, string expected)
    {
        AdSettings.Reset();
        var host = TestHosts.WithScenes(
            ("S", _ => new GameObject("Camera").AddComponent<Camera>()),
            ("T", _ => new GameObject("Camera").AddComponent<Camera>())).Start("S");
        // Set before LoadAd, since VideoLoadDelay and EventDelay already act on the load.
        AdSettings.Faults = Faults[fault];
        var video = RewardBasedVideoAd.Instance;
        var events = new List<string>();
        double loadedAt = -1, shownAt = -1, openedAfterShow = -1;
        void Add(string e)
        {
            if (e == "loaded") loadedAt = host.Engine.Clock.Time;
            else if (e == "opening") openedAfterShow = host.Engine.Clock.Time - shownAt;
            events.Add(e);
        }
        video.OnAdLoaded += (_, _) => Add("loaded");
        video.OnAdFailedToLoad += (_, _) => Add("failed");
        video.OnAdOpening += (_, _) => Add("opening");
        video.OnAdStarted += (_, _) => Add("started");
        video.OnAdRewarded += (_, _) => Add("rewarded");
        video.OnAdClosed += (_, _) => Add("closed");
        video.LoadAd(AdRequest.Plain, "unit");
        Assert.True(host.RunUntil(video.IsLoaded, 600));
        Assert.Equal(loadSeconds, host.Engine.Clock.Time, 1);
        // Lets a late loaded event arrive before Show, so that it still heads the list.
        host.Seconds(eventDelay + 0.1);
        shownAt = host.Engine.Clock.Time;
        video.Show();
        host.Seconds(AdSettings.VideoLength + 3 + eventDelay);
        Assert.False(AdSimulator.Current.FullScreenShowing);
        events.Add("|");
        host.Engine.Scenes.LoadScene("T");
        host.Seconds(0.2 + eventDelay);
        // The bar is trimmed when nothing came after the scene change, so only a row with an event
        // in scene T writes it.
        Assert.Equal(expected, string.Join(' ', events).TrimEnd(' ', '|'));
        Assert.Equal(loadSeconds + eventDelay, loadedAt, 1);
        // The opening comes in the next frame, plus any delay; held back, only after the close.
        var opening = fault == "closed before opened" ? AdSettings.VideoLength + AdOverlay.CelebrationTime : eventDelay;
        Assert.InRange(openedAfterShow, opening, opening + 0.1);
    }

    /// <summary>
    /// Rectangles start at their lower left corner, on a 1080 by 1920 canvas with its origin in the
    /// middle. The bottom banner is centred, x = -704 / 2 = -352, and rests on y = -960. At the top
    /// right, -164 + 704 = 540 and 850 + 110 = 960 touch both edges.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Bottom, -352, -960, 704, 110)]
    [InlineData(AdPosition.TopRight, -164, 850, 704, 110)]
    public void Strips_sit_at_their_edge_and_a_wide_one_shrinks_to_the_canvas(AdPosition position, float x, float y, float w, float h)
    {
        Assert.Equal(new Rect(x, y, w, h), AdOverlay.StripRect(AdSize.Banner, position));
        var wide = AdOverlay.StripRect(AdSize.Leaderboard, AdPosition.Bottom);
        Assert.Equal(1080f, wide.width, 2);
        // Unshrunk, the strip would be 728 * 2.2 = 1601.6 wide. Width and height shrink by the
        // same ratio, which gives a height of about 133.5.
        Assert.Equal(90 * 2.2f * 1080 / (728 * 2.2f), wide.height, 2);
        Assert.Equal(1080f, AdOverlay.StripRect(AdSize.SmartBanner, AdPosition.Top).width);
    }
}
