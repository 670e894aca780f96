using CottonCandy.Platform;
using CottonCandy.Platform.Ads;

namespace CottonCandy.Tests.Platform;

public class AdSimulatorTests
{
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
        Assert.False(ad.IsLoaded());
        host.Frames(2);
        Assert.Equal(["opening"], events);
        Assert.Null(host.Find("AdsOverlay/Interstitial/ButtonClose"));
        host.PressBack();
        host.Seconds(1);
        Assert.True(AdSimulator.Current.FullScreenShowing);
        host.Seconds(AdSettings.InterstitialCloseDelay);
        Assert.NotNull(host.Find("AdsOverlay/Interstitial/ButtonClose"));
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

    [Theory]
    [InlineData(AdPosition.Bottom, -352, -960, 704, 110)]
    [InlineData(AdPosition.TopRight, -164, 850, 704, 110)]
    public void Strips_sit_at_their_edge_and_a_wide_one_shrinks_to_the_canvas(AdPosition position, float x, float y, float w, float h)
    {
        Assert.Equal(new Rect(x, y, w, h), AdOverlay.StripRect(AdSize.Banner, position));
        var wide = AdOverlay.StripRect(AdSize.Leaderboard, AdPosition.Bottom);
        Assert.Equal(1080f, wide.width, 2);
        Assert.Equal(90 * 2.2f * 1080 / (728 * 2.2f), wide.height, 2);
        Assert.Equal(1080f, AdOverlay.StripRect(AdSize.SmartBanner, AdPosition.Top).width);
    }
}
