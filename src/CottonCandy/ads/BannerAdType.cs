namespace CottonCandy.Ads;

/// <summary>The banner sizes the ad service can ask for.</summary>
public enum BannerAdType
{
    SmartBanner = 0,
    Universal_Banner_320x50 = 1,
    Tablets_IAB_MRect_300x250 = 2,
    Tablets_IAB_Banner_468x60 = 3,
    Tablets_IAB_LeaderBoard_728x90 = 4,
}
