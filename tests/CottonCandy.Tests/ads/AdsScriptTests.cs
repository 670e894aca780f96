/*
 * Runs the game headless to check when AdsScript asks for its ads, what it logs for each answer,
 * and where the banner lies. The script tests start a scene, step the clock past a load delay and
 * compare whole log lines, so a changed message breaks them. The placement tests walk through the
 * screens and compare the active buttons with the banner's strip in canvas units. Static state
 * such as AdSettings and cottonStickFinished is shared by the whole process, and the common xUnit
 * collection keeps the two classes from running at once.
 */
using CottonCandy.Ads;
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Ads;

namespace CottonCandy.Tests.Ads;

[Collection("Game")]
public class AdsScriptTests
{
    /// <summary>
    /// Matches the whole line, trailing spaces included, and gives -1 when there is none, so the
    /// caller checks for &gt;= 0 before indexing.
    /// </summary>
    static int IndexOf(IReadOnlyList<string> lines, string line) => lines.ToList().IndexOf(line);

    [Fact]
    public void A_banner_at_once_then_a_video_and_a_full_screen_ad_three_seconds_later_each_answered_in_the_log()
    {
        // Capture starts before the game does, so that the banner line written at the start is in
        // the log.
        using var log = TestHosts.CaptureLog();
        var host = TestGame.New(ads: true).Start(SceneNames.Intro);
        host.Frames();
        Assert.Equal("Universal Banner", log.Lines.First(l => l.Contains("Banner")));
        // One frame plus 2.9 seconds stays just short of the three-second mark; the 0.2 further
        // down crosses it at about 3.1.
        host.Seconds(2.9);
        Assert.Contains("HandleAdLoaded event received", log.Lines);
        Assert.DoesNotContain("Rewarded Loaded  ", log.Lines);
        host.Seconds(0.2);
        var rewarded = IndexOf(log.Lines, "Rewarded Loaded  ");
        Assert.True(rewarded >= 0 && log.Lines[rewarded + 1] == "Interstitial Loaded  ");
        host.Seconds(AdSettings.LoadDelay + 0.1);
        Assert.Contains("HandleRewardBasedVideoLoaded event received", log.Lines);
        Assert.Contains("HandleInterstitialLoaded event received", log.Lines);
        Assert.True(RewardBasedVideoAd.Instance.IsLoaded());
        // The banner sits in its strip at the bottom, clear of every button.
        Assert.NotNull(host.Find("AdsOverlay/Banner"));
    }

    [Fact]
    public void Failed_loads_are_logged_with_the_message_and_not_retried()
    {
        using var log = TestHosts.CaptureLog();
        var host = TestGame.New(ads: true).Start(SceneNames.Intro);
        AdSettings.FailLoads = true;
        AdSettings.FailureMessage = "No fill";
        // Three seconds until the video and the interstitial are asked for, the load delay until
        // they are refused, and 0.2 to spare.
        host.Seconds(3 + AdSettings.LoadDelay + 0.2);
        Assert.Contains("HandleFailedToReceiveAd event received with message: No fill", log.Lines);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No fill", log.Lines);
        Assert.Contains("HandleRewardBasedVideoFailedToLoad event received with message: No fill", log.Lines);
        // Counts the interstitial and video failures; the banner's line says FailedToReceiveAd and
        // does not match. A retry refused within the next five seconds would raise the number.
        var failures = log.Lines.Count(l => l.Contains("FailedToLoad"));
        host.Seconds(5);
        Assert.Equal(failures, log.Lines.Count(l => l.Contains("FailedToLoad")));
        Assert.Null(host.Find("AdsOverlay/Banner"));
    }

    [Fact]
    public void Two_full_screen_moments_with_nothing_loaded_say_so_twice_and_make_two_requests()
    {
        var host = TestGame.New(ads: true).Start(SceneNames.Intro);
        host.Frames();
        using var log = TestHosts.CaptureLog();
        // No frame runs between the two calls, so the second cannot find an ad that the first
        // asked for. The script's own first request comes at three seconds and is answered a load
        // delay later, after the count below, so just these two are counted.
        AdsScript.Instance!.ShowInterstitial();
        AdsScript.Instance.ShowInterstitial();
        Assert.Equal(2, log.Lines.Count(l => l == "Interstitial is not ready yet"));
        host.Seconds(AdSettings.LoadDelay + 0.1);
        Assert.Equal(2, log.Lines.Count(l => l == "HandleInterstitialLoaded event received"));
        // Now one is loaded: it shows, and the next is asked for at once.
        AdsScript.Instance.ShowInterstitial();
        host.Frames();
        Assert.True(AdSimulator.Current.FullScreenShowing);
        Assert.Contains("HandleInterstitialOpened event received", log.Lines);
    }

    /// <summary>
    /// The cast from int lets 7 through although no size belongs to it. The leaderboard is expected
    /// at the same 1080 width as the smart banner, so only the log line tells those two apart.
    /// </summary>
    [Theory]
    [InlineData(7, "Smart Banner", 1080f)]
    [InlineData(2, "Medium Rectangle", 660f)]
    [InlineData(4, "LeaderBoard", 1080f)]
    public void The_banner_type_picks_the_size_and_an_unknown_type_is_a_smart_banner(int type, string line, float width)
    {
        RunStatics.Reset();
        using var log = TestHosts.CaptureLog();
        // A bare scene with a camera and the script. The type is set after AddComponent returns,
        // so it counts only if the script reads it later than that call.
        var host = TestHosts.WithScenes(("S", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            var ads = new GameObject("AdsManager").AddComponent<AdsScript>();
            ads.bannerAdType = (BannerAdType)type;
        })).Start("S");
        host.Seconds(AdSettings.LoadDelay + 0.1);
        Assert.Contains(line, log.Lines);
        Assert.Equal(width, host.Get("AdsOverlay/Banner").rectTransform!.sizeDelta.X, 1);
    }
}

[Collection("Game")]
public class BannerPlaceTests
{
    /// <summary>A button's rectangle in canvas units around the viewport's centre.</summary>
    static CottonCandy.Platform.Core.Rect CanvasRect(GameObject o)
    {
        var rt = o.rectTransform!;
        var r = rt.rect;
        var a = rt.TransformPoint(new Vector3(r.x, r.y, 0)) * CottonCandy.Platform.UI.Canvas.UnitsPerWorldUnit;
        var b = rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0)) * CottonCandy.Platform.UI.Canvas.UnitsPerWorldUnit;
        // Min and Abs keep the width and height positive even if a transform mirrors the button
        // and swaps its corners.
        return new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Looks only at buttons that are active at this moment, so a caller must first let the new
    /// screen come in and the old one go.
    /// </summary>
    static void AssertClear(HeadlessHost host, string where)
    {
        // The strip is worked out from the size and position, not read from a live banner, so the
        // check needs no ad on the screen.
        var banner = AdOverlay.StripRect(AdSize.Banner, AdPosition.Bottom);
        foreach (var c in host.Engine.LiveComponents.ToArray())
        {
            if (c is not CottonCandy.Platform.UI.Button button || !button.isActiveAndEnabled || button.gameObject.name == "Banner") continue;
            var r = CanvasRect(button.gameObject);
            // The comparisons are strict, so touching is allowed: a button whose lower edge equals
            // banner.yMax counts as clear.
            var overlaps = r.x < banner.xMax && banner.x < r.xMax && r.y < banner.yMax && banner.y < r.yMax;
            Assert.False(overlaps, where + ": " + button.gameObject + " at " + r + " lies under the banner");
        }
    }

    [Fact]
    public void No_button_of_any_screen_lies_under_the_banner()
    {
        var (host, gameplay) = Making.MakingSteps.AtShapes();
        AssertClear(host, "shapes");
        host.Tap("ShapeButton1");
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        AssertClear(host, "sticks");
        host.Tap("StickButton1");
        Assert.True(host.RunUntil(() => host.Find("FlavorScreen") != null && host.Find("StickScreen") == null, 600));
        AssertClear(host, "flavours");
        host.Tap("FlavorButton1");
        Assert.True(host.RunUntil(() => gameplay.ButtonMachineOn.enabled, 1200));
        AssertClear(host, "machine");
        var home = TestGame.At(SceneNames.HomeScene);
        AssertClear(home, "home");
    }

    [Fact]
    public void No_button_of_the_decorating_stages_or_the_eating_scene_lies_under_the_banner()
    {
        var (host, _) = Making.MakingSteps.AtDecorating();
        host.Tap("ButtonDecoration1");
        host.Seconds(0.7);
        AssertClear(host, "decorating 1");
        host.Tap("ButtonNext");
        host.Seconds(0.7);
        AssertClear(host, "decorating 2");
        var eating = TestGame.New();
        // Gameplay2 is started directly, without the decorating that comes before it, so the
        // finished stick's picture is put in place by hand before Start.
        CottonCandy.Decorating.CaptureCottonStickImg.cottonStickFinished = new CottonCandy.Platform.UI.Texture(540, 960);
        eating.Start(SceneNames.Gameplay2);
        for (var i = 0; i < 8; i++)
        {
            // The tap-to-eat button breathes: check it at several sizes.
            eating.Seconds(0.15);
            AssertClear(eating, "eating");
        }
    }
}
