/*
 * Creates the AdsManager object, adds an AdsScript to it and fills in its banner, interstitial,
 * native and rewarded settings. The art and captions of the house ads are kept apart in one static
 * set, which Build hands to the script last.
 */
using CottonCandy.Ads;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Ads;

namespace CottonCandy.Scenes;

/// <summary>The ad service's object, with its settings and our own house ads.</summary>
public static class AdsRig
{
    public static readonly HouseAds HouseAds = new()
    {
        Banners = ["ads/banner-1", "ads/banner-2"],
        Interstitials =
        [
            ("ads/interstitial-flavours", "New flavours to taste!"),
            ("ads/interstitial-stickers", "Hearts, flowers and sweets to stick on!"),
            ("ads/interstitial-toys", "Toys to play with your candy!"),
        ],
        VideoBackdrop = "ads/video-card",
        VideoStar = "app/intro-candy",
        Countdown = "ads/countdown-ring",
        Tag = "ads/ad-tag",
        Close = "ui/button-close",
        Reward = "ads/reward-gift",
    };

    public static AdsScript Build()
    {
        // The settings are assigned only after AddComponent returns, so code that runs while the
        // component is being added still sees its defaults.
        var ads = new GameObject("AdsManager").AddComponent<AdsScript>();
        ads.bannerAdType = BannerAdType.Universal_Banner_320x50;
        ads.bannerAdLayoutType = AdPosition.Bottom;
        ads.bannerAdId = "house-banner";
        ads.interstitialAdId = "house-interstitial";
        ads.nativeExpressAdViewID = "house-native";
        ads.NativeAdLayoutType = AdPosition.Bottom;
        ads.rewardedAdID = "house-video";
        ads.houseAds = HouseAds;
        return ads;
    }
}
