using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Ads;

namespace CottonCandy.Tests.Ads;

/// <summary>What a child does with the ads: waits for a full-screen ad's close button and taps it.</summary>
public static class AdSteps
{
    public static bool FullScreenShowing => AdSimulator.Current.FullScreenShowing;

    /// <summary>Closes the full-screen ad that is showing, if one is, as soon as it may be closed.</summary>
    public static void CloseAnyFullScreenAd(HeadlessHost host)
    {
        if (!FullScreenShowing) return;
        Assert.True(host.RunUntil(() => host.Find("AdsOverlay/Interstitial/ButtonClose") != null || host.Find("AdsOverlay/Video") != null, 300));
        host.Tap(host.Find("AdsOverlay/Interstitial/ButtonClose") != null ? "AdsOverlay/Interstitial/ButtonClose" : "AdsOverlay/Video/ButtonClose");
        host.Frames(2);
        Assert.False(FullScreenShowing);
    }

    /// <summary>Plays to the stick screen with the ad service on, closing the full-screen ad the shape brings.</summary>
    public static (HeadlessHost host, CottonCandy.Making.Gameplay gameplay) AtSticks(PreferenceStore store)
    {
        var host = TestGame.At(CottonCandy.App.SceneNames.Gameplay, store, ads: true);
        host.Seconds(1.5);
        host.Tap("ShapeButton1");
        CloseAnyFullScreenAd(host);
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600));
        host.Seconds(1);
        return (host, Making.MakingSteps.Controller(host));
    }
}
