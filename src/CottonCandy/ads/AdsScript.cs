/*
 * Asks the ad service for a banner, full-screen ads, native ads and rewarded videos, and passes
 * what becomes of a video on to the Shop. Awake publishes the object as Instance; Start connects
 * the video's events and asks for the banner, and a delayed call asks for the first video and
 * full-screen ad. A reward comes back as an event, through HandleRewardBasedVideoRewarded and
 * VideoRewarded to the Shop, not from the method that played the video. The parents' switch is
 * checked here for the banner, the native ad and showing a full-screen ad, but not for videos;
 * VideoOfferScript checks it before it offers one.
 */
using System.Globalization;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Ads;

namespace CottonCandy.Ads;

/// <summary>
/// The game's one contact with the advertising service, for the whole run: a banner from the
/// start, one full-screen ad and one rewarded video kept loaded, and a watched video turned
/// into the game's reward. Every event of the service is answered with a line in the log.
/// </summary>
public sealed class AdsScript : Component
{
    /// <summary>
    /// Null until an active copy has run Awake, and again after ResetStatics, so callers must allow
    /// for null.
    /// </summary>
    public static AdsScript? Instance;

    /// <summary>
    /// Left unset it is 0, the smart banner. It is read when a banner is requested, so a later
    /// change leaves the present banner alone.
    /// </summary>
    public BannerAdType bannerAdType;
    public AdPosition bannerAdLayoutType = AdPosition.Bottom;
    public string bannerAdId = "";
    public string interstitialAdId = "";
    public string nativeExpressAdViewID = "";
    public AdPosition NativeAdLayoutType = AdPosition.Bottom;
    public int nativeAdIdWidth = 320;
    public int nativeAdIdHeight = 150;
    public string rewardedAdID = "";

    /// <summary>The pictures and lines of our own house ads.</summary>
    public HouseAds houseAds = new();

    /// <summary>
    /// Null means that no banner has been made or that it was taken down; HouseAdsChanged relies on
    /// this to avoid making a second one.
    /// </summary>
    BannerView? bannerView;
    /// <summary>
    /// Replaced by a new object at each request.
    /// </summary>
    InterstitialAd? interstitial;
    NativeExpressAdView? nativeExpressAdView;
    /// <summary>
    /// The service's one shared video object, unlike the other ads, which are made anew for each
    /// request.
    /// </summary>
    RewardBasedVideoAd? rewardBasedVideo;

    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        // An inactive copy does not become the Instance, though its house ads are still handed
        // over below.
        if (gameObject.activeInHierarchy) Instance = this;
        AdSettings.Creatives = houseAds;
    }

    /// <summary>
    /// The video's handlers are added here and not in RequestRewardBasedVideo: the video object is
    /// shared and requested many times, and a handler added twice would give the reward twice.
    /// </summary>
    protected override void Start()
    {
        // The method is found by its name, three seconds later; nameof keeps the two in step when
        // it is renamed.
        Invoke(nameof(requestadsplease), 3f);
        rewardBasedVideo = RewardBasedVideoAd.Instance;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        RequestBanner();
    }

    /// <summary>
    /// Pairs the size with the words logged for it: type 2 gives the medium rectangle and "Medium
    /// Rectangle". Type 0 and values outside the enum get the smart banner.
    /// </summary>
    static (AdSize size, string line) BannerSize(BannerAdType type) => type switch
    {
        BannerAdType.Universal_Banner_320x50 => (AdSize.Banner, "Universal Banner"),
        BannerAdType.Tablets_IAB_MRect_300x250 => (AdSize.MediumRectangle, "Medium Rectangle"),
        BannerAdType.Tablets_IAB_Banner_468x60 => (AdSize.IABBanner, "IAB Banner"),
        BannerAdType.Tablets_IAB_LeaderBoard_728x90 => (AdSize.Leaderboard, "LeaderBoard"),
        _ => (AdSize.SmartBanner, "Smart Banner"),
    };

    public void RequestBanner()
    {
        // Returning before the field is set keeps bannerView null, so HouseAdsChanged can make the
        // banner later.
        if (HouseAdsOff("banner")) return;
        var (size, line) = BannerSize(bannerAdType);
        bannerView = new BannerView(bannerAdId, size, bannerAdLayoutType);
        Log.Line(line);
        // The handlers go on before LoadAd, so that an event raised during loading is not missed.
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(AdRequest.Plain);
    }

    public void RequestInterstitial()
    {
        // From here on the field holds the new, still unloaded ad; an ad that is to be shown must
        // be shown before this call.
        interstitial = new InterstitialAd(interstitialAdId);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(AdRequest.Plain);
    }

    /// <summary>
    /// Answers whether to stop, and logs what was held back, so callers need only return.
    /// </summary>
    static bool HouseAdsOff(string what)
    {
        if (!ParentSettings.AdsOff) return false;
        Log.Line("House ads are off: no " + what);
        return true;
    }

    /// <summary>The parents' corner switched house ads: the banner goes at once, or comes back.</summary>
    public void HouseAdsChanged()
    {
        // Repeated calls do no harm: switching off twice finds null, and switching on with a
        // banner present does nothing.
        if (ParentSettings.AdsOff)
        {
            bannerView?.Destroy();
            bannerView = null;
        }
        else if (bannerView is null) RequestBanner();
    }

    /// <summary>
    /// Also works before Start has filled the field; Start then connects its handlers to
    /// RewardBasedVideoAd.Instance.
    /// </summary>
    public void RequestRewardBasedVideo() => (rewardBasedVideo ??= RewardBasedVideoAd.Instance).LoadAd(AdRequest.Plain, rewardedAdID);

    public void RequestNativeExpressAdView()
    {
        if (HouseAdsOff("native ad")) return;
        // The width, height and position are read now, so changes to those fields count from the
        // next request.
        nativeExpressAdView = new NativeExpressAdView(nativeExpressAdViewID, new AdSize(nativeAdIdWidth, nativeAdIdHeight), NativeAdLayoutType);
        nativeExpressAdView.OnAdLoaded += HandleNativeExpressAdLoaded;
        nativeExpressAdView.OnAdFailedToLoad += HandleNativeExpresseAdFailedToLoad;
        nativeExpressAdView.OnAdOpening += HandleNativeExpressAdOpened;
        nativeExpressAdView.OnAdClosed += HandleNativeExpressAdClosed;
        nativeExpressAdView.OnAdLeavingApplication += HandleNativeExpressAdLeftApplication;
        nativeExpressAdView.LoadAd(AdRequest.Plain);
    }

    /// <summary>
    /// Both lines are logged as soon as the requests are made; whether an ad really loaded is told
    /// later by the handlers.
    /// </summary>
    public void requestadsplease()
    {
        RequestRewardBasedVideo();
        Log.Line("Rewarded Loaded  ");
        RequestInterstitial();
        Log.Line("Interstitial Loaded  ");
    }

    /// <summary>A full-screen moment: an ad when one is loaded, and the next one asked for, when the ad service exists.</summary>
    public static void AdBreak()
    {
        if (Instance is not { } ads) return;
        ads.ShowInterstitial();
        Log.Line("ad shownnnnnnnnnnn  ");
        ads.RequestInterstitial();
        Log.Line("ad loadedddddddddd  ");
    }

    /// <summary>
    /// Shows an ad only if one is already loaded and never waits for one; either way another is
    /// requested for the next moment.
    /// </summary>
    public void ShowInterstitial()
    {
        if (HouseAdsOff("full-screen ad")) return;
        if (interstitial != null && interstitial.IsLoaded())
        {
            // Show comes first because the request below replaces the object in the field.
            interstitial.Show();
            RequestInterstitial();
        }
        else
        {
            RequestInterstitial();
            Log.Line("Interstitial is not ready yet");
        }
    }

    /// <summary>
    /// False until the video object has been fetched, so buttons pressed early take the "not ready"
    /// path.
    /// </summary>
    bool VideoLoaded => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    // A video that went on screen tells the shop at once what it plays for, so that a late
    // or doubled reward unlocks that item and nothing else.
    void PlayVideo()
    {
        // Callers must have checked VideoLoaded, which also rules out null.
        rewardBasedVideo!.Show();
        // A video that is still loaded after Show is taken as not having gone on screen, and the
        // Shop is not told. This must run before the next request, since a newly loaded video
        // would look the same.
        if (!rewardBasedVideo.IsLoaded()) Shop.Instance?.VideoShown();
    }

    /// <summary>
    /// When no video is ready, this asks for one and only logs it; the player sees no message,
    /// unlike in the two methods below.
    /// </summary>
    public void ShowRewardBasedVideo()
    {
        if (VideoLoaded)
        {
            PlayVideo();
            RequestRewardBasedVideo();
        }
        else
        {
            RequestRewardBasedVideo();
            Log.Line("Reward based video ad is not ready yet");
        }
    }

    /// <summary>The video offer's watch button: plays a loaded video and asks for the next, or says none is there.</summary>
    public void IsVideoRewardAvailable()
    {
        Log.Line("Is video reward available?");
        if (VideoLoaded)
        {
            PlayVideo();
            RequestRewardBasedVideo();
        }
        else
        {
            // No new video is requested on this path; the player is told instead.
            Log.Line("Video reward is not available!");
            VideoRewardNotReady();
        }
    }

    /// <summary>
    /// Plays or apologises like IsVideoRewardAvailable, but leaves asking for the next video to the
    /// caller.
    /// </summary>
    public void ShowVideoReward()
    {
        if (VideoLoaded) PlayVideo();
        else VideoRewardNotReady();
    }

    /// <summary>
    /// Fills in the scene's message texts if it has a menu, then lets the Shop report the failure
    /// its own way. Either may be missing without stopping the other.
    /// </summary>
    void VideoRewardNotReady()
    {
        Log.Line("VIDEO IS NOT READY");
        if (MenuManager.OfScene is { } menu)
        {
            menu.ShowPopUpMessageTitleText(Words.Get(Words.MessageTitleSorry));
            menu.ShowPopUpMessageCustomMessageText(Words.Get(Words.MessageTextVideoUnavailable));
        }
        if (Shop.Instance is { } shop) shop.FinishWatchingVideoError();
        else Log.Line("No shop to tell that the video is not available");
    }

    /// <summary>
    /// The Shop decides where the reward goes: in the gameplay scene to the controller there,
    /// elsewhere straight to the unlock.
    /// </summary>
    public void VideoRewarded()
    {
        Log.Line("REWARDED ");
        // Without a shop the reward cannot be given; say so instead of failing the event.
        if (Shop.Instance is { } shop) shop.FinishWatchingVideo();
        else Log.Line("No shop to take the reward");
    }

    /// <summary>
    /// Adds no space of its own, so the line passed in must end with one: "message: " and "no
    /// network" give "message: no network".
    /// </summary>
    static string Failure(string line, AdFailedToLoadEventArgs args) => line + args.Message;

    /// <summary>
    /// The banner's handlers only log. A failed load is not retried from here.
    /// </summary>
    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Line("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log.Line(Failure("HandleFailedToReceiveAd event received with message: ", args));
    public void HandleAdOpened(object? sender, EventArgs args) => Log.Line("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, EventArgs args) => Log.Line("HandleAdClosed event received");
    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Line("HandleAdLeftApplication event received");

    /// <summary>
    /// A closed or failed full-screen ad starts nothing here; the next one is requested by the
    /// methods that show it.
    /// </summary>
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Line("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log.Line(Failure("HandleInterstitialFailedToLoad event received with message: ", args));
    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Line("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed(object? sender, EventArgs args) => Log.Line("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Line("HandleInterstitialLeftApplication event received");

    /// <summary>
    /// The logged names are plain text and differ slightly from the method names, so renaming a
    /// method does not change the log.
    /// </summary>
    public void HandleNativeExpressAdLoaded(object? sender, EventArgs args) => Log.Line("HandleNativeExpressAdAdLoaded event received");
    public void HandleNativeExpresseAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log.Line(Failure("HandleNativeExpressAdFailedToReceiveAd event received with message: ", args));
    public void HandleNativeExpressAdOpened(object? sender, EventArgs args) => Log.Line("HandleNativeExpressAdAdOpened event received");
    public void HandleNativeExpressAdClosed(object? sender, EventArgs args) => Log.Line("HandleNativeExpressAdAdClosed event received");
    public void HandleNativeExpressAdLeftApplication(object? sender, EventArgs args) => Log.Line("HandleNativeExpressAdAdLeftApplication event received");

    /// <summary>
    /// Loading, opening and starting change nothing in the game; of the video's events, only the
    /// rewarded one does.
    /// </summary>
    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Line("HandleRewardBasedVideoLoaded event received");
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log.Line(Failure("HandleRewardBasedVideoFailedToLoad event received with message: ", args));
    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Line("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Line("HandleRewardBasedVideoStarted event received");

    /// <summary>
    /// The amount is written the same way in every locale; 10 of type "coins" ends the line with
    /// "10 coins".
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        VideoRewarded();
        // Only now, with the unlock saved: whoever reads this line may count on the unlock being kept.
        Log.Line("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
    }

    /// <summary>
    /// Closing a video gives no reward and reports no error, so one closed early simply leaves the
    /// item as it was.
    /// </summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log.Line("HandleRewardBasedVideoClosed event received");
    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Line("HandleRewardBasedVideoLeftApplication event received");
}
