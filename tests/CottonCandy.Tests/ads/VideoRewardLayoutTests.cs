using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.App;

namespace CottonCandy.Tests.Ads;

/// <summary>The video card's celebration stands clear of the card's own art.</summary>
[Collection("Game")]
public class VideoRewardLayoutTests
{
    // Measured on ads/video-card (canvas units): the card with its shadow, and the little candy on its front.
    static readonly Rect Card = new(-484, -738, 984, 1278);
    static readonly Rect LittleCandy = new(-30, -670, 60, 120);

    /// <summary>An object's box in canvas units around the screen's middle, as the art is measured.</summary>
    static Rect Box(HeadlessHost host, string path)
    {
        var r = CanvasBoxes.Box(host.Get(path));
        return new Rect(r.x - Canvas.ReferenceWidth / 2, r.y - Canvas.ReferenceHeight / 2, r.width, r.height);
    }

    [Fact]
    public void The_gift_and_its_cheer_cover_neither_the_little_candy_nor_the_card_edge_nor_the_star()
    {
        var (host, _) = AdSteps.AtSticks(PreferenceStore.InMemory());
        host.Tap("StickButton2");
        host.Tap("ButtonWatchVideo");
        Assert.True(host.RunUntil(() => host.Find("AdsOverlay/Video/Reward") != null, 60 * 8), "the video never gave its reward");
        // Through the whole celebration, as the gift and the cheer pop and wobble and the star bounces.
        for (var frame = 0; host.Find("AdsOverlay/Video/Reward") != null; frame++)
        {
            var gift = Box(host, "AdsOverlay/Video/Reward");
            var cheer = Box(host, "AdsOverlay/Video/RewardText");
            var star = Box(host, "AdsOverlay/Video/Star");
            Assert.True(CanvasBoxes.Gap(gift, LittleCandy) >= 0, $"frame {frame}: the gift {gift} covers the little candy");
            Assert.True(CanvasBoxes.Gap(cheer, LittleCandy) >= 0, $"frame {frame}: the cheer {cheer} covers the little candy");
            Assert.True(CanvasBoxes.InsideOrOutside(cheer, Card), $"frame {frame}: the cheer {cheer} straddles the card's edge");
            Assert.True(CanvasBoxes.Gap(gift, star) >= 0, $"frame {frame}: the gift {gift} covers the star {star}");
            Assert.True(cheer.y >= -Canvas.ReferenceHeight / 2, $"frame {frame}: the cheer {cheer} runs off the screen");
            host.Frames();
            Assert.True(frame < 60 * 5, "the celebration never ended");
        }
    }
}
