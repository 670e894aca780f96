using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Ads;

/// <summary>
/// Draws the house ads over everything: banner strips at their edge of the viewport, the
/// full-screen card with its close button after a short wait, and the video card with its
/// countdown and reward. It lives for the run, above every scene.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Canvas units per SDK point: a 320 x 50 banner is 704 x 110 on the 1080 x 1920 canvas.</summary>
    public const float UnitsPerPoint = 2.2f;
    const float PopTime = 0.25f;
    /// <summary>Seconds the reward is celebrated before the video closes by itself.</summary>
    public const float CelebrationTime = 1.4f;
    /// <summary>Where the gift and the cheer stand on the video card (canvas units): the stage's floor runs from −340 to −470 and the card ends at −740.</summary>
    public const float GiftY = -330, GiftSize = 280, CheerY = -850;
    static readonly string[] seconds = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    readonly Dictionary<Ad, GameObject> strips = [];
    GameObject interstitial = null!;
    GameObject video = null!;
    Image interstitialCard = null!;
    Text interstitialLine = null!;
    GameObject interstitialClose = null!;
    Text interstitialWait = null!;
    Transform star = null!;
    Text countdown = null!;
    GameObject reward = null!;
    GameObject rewardText = null!;
    Ad? showing;
    float shownFor;
    bool earned;
    int nextInterstitial;
    int nextBanner;

    public bool FullScreenShowing => showing != null;

    /// <summary>The ad shown full screen now, or null.</summary>
    public Ad? Showing => showing;

    static HouseAds Art => AdSettings.Creatives;

    internal static AdOverlay Create()
    {
        var root = new GameObject("AdsOverlay", ui: true);
        Canvas.On(root, sortingOrder: 1000);
        GameObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdOverlay>();
        overlay.Build();
        return overlay;
    }

    /// <summary>Where a strip of that size sits, in canvas units around the centre; wider than the canvas, it shrinks to fit.</summary>
    public static Rect StripRect(AdSize size, AdPosition position)
    {
        var w = size.Smart ? Canvas.ReferenceWidth : size.Width * UnitsPerPoint;
        var h = size.Height * UnitsPerPoint;
        if (w > Canvas.ReferenceWidth)
        {
            h *= Canvas.ReferenceWidth / w;
            w = Canvas.ReferenceWidth;
        }
        float halfW = Canvas.ReferenceWidth / 2, halfH = Canvas.ReferenceHeight / 2;
        var x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => -halfW,
            AdPosition.TopRight or AdPosition.BottomRight => halfW - w,
            _ => -w / 2,
        };
        var y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => halfH - h,
            AdPosition.Center => -h / 2,
            _ => -halfH,
        };
        return new Rect(x, y, w, h);
    }

    void Build()
    {
        interstitial = Stretch("Interstitial");
        Blocker(interstitial.transform, Color.FromHex("#5A2A55"));
        interstitialCard = Picture("Card", interstitial.transform, null, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        AdTag(interstitial.transform, -420, 880);
        interstitialLine = Label("Line", interstitial.transform, "", 0, -690, 960, 200, 76, Color.white);
        var wait = Picture("Wait", interstitial.transform, Art.Countdown, 420, 830, 150, 150);
        interstitialWait = Label("Seconds", wait.transform, "", 0, 0, 150, 150, 70, Color.FromHex("#7A3B12"));
        interstitialWait.outlineWidth = 0;
        interstitialClose = CloseButton(interstitial.transform, 420, 830);
        interstitial.SetActive(false);

        video = Stretch("Video");
        Blocker(video.transform, Color.FromHex("#5A2A55"));
        Picture("Backdrop", video.transform, Art.VideoBackdrop, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        star = Picture("Star", video.transform, Art.VideoStar, 0, 0, 460, 460).transform;
        var ring = Picture("Countdown", video.transform, Art.Countdown, 400, 830, 190, 190);
        countdown = Label("Seconds", ring.transform, "", 0, 0, 190, 190, 90, Color.FromHex("#7A3B12"));
        countdown.outlineWidth = 0;
        AdTag(video.transform, 0, 880);
        CloseButton(video.transform, -400, 830);
        // The gift lands on the stage's floor under the bouncing star; the cheer goes below the card,
        // in the open sky, so neither covers the little candy on the card's front.
        reward = Picture("Reward", video.transform, Art.Reward, 0, GiftY, GiftSize, GiftSize).gameObject;
        rewardText = Label("RewardText", video.transform, Art.RewardText, 0, CheerY, 600, 140, 96, Color.white).gameObject;
        // The cards pop up to their size and the reward a little past it: their pictures are made for that.
        reward.transform.PeakScale = rewardText.transform.PeakScale = 1.08f;
        interstitial.transform.PeakScale = video.transform.PeakScale = 1;
        reward.SetActive(false);
        rewardText.SetActive(false);
        video.SetActive(false);
    }

    internal void ShowStrip(Ad ad, AdSize size, AdPosition position)
    {
        if (strips.ContainsKey(ad)) return;
        var r = StripRect(size, position);
        var banners = Art.Banners;
        var picture = banners.Count == 0 ? null : banners[nextBanner++ % banners.Count];
        var strip = Picture("Banner", transform, picture, r.center.X, r.center.Y, r.width, r.height);
        strip.raycastTarget = true;
        if (picture is null) strip.color = Color.FromHex("#FFE9A8");
        // A tap on a house banner only squashes it: it never takes a child out of the game.
        strip.gameObject.AddComponent<Button>().targetGraphic = strip;
        AdTag(strip.transform, -r.width / 2 + 60, 0, 0.7f);
        strips[ad] = strip.gameObject;
    }

    internal void RemoveStrip(Ad ad)
    {
        if (strips.Remove(ad, out var strip)) GameObject.Destroy(strip);
    }

    internal void ShowInterstitial(InterstitialAd ad)
    {
        var cards = Art.Interstitials;
        if (cards.Count > 0)
        {
            var (picture, line) = cards[nextInterstitial++ % cards.Count];
            interstitialCard.sprite = Sprite.Get(picture);
            interstitialCard.color = Color.white;
            interstitialLine.text = line;
        }
        else interstitialCard.color = Color.FromHex("#FFB6D5");
        interstitialClose.SetActive(false);
        Begin(ad, interstitial);
    }

    internal void ShowVideo(RewardBasedVideoAd ad)
    {
        reward.SetActive(false);
        rewardText.SetActive(false);
        earned = false;
        Begin(ad, video);
    }

    void Begin(Ad ad, GameObject card)
    {
        showing = ad;
        shownFor = 0;
        card.SetActive(true);
        card.transform.SetAsLastSibling();
        Tick(0);
    }

    /// <summary>The close button (and the back key): a full-screen card closes once it may; a video closed early earns nothing.</summary>
    public void CloseClicked()
    {
        if (showing is null) return;
        if (showing is InterstitialAd && shownFor < AdSettings.InterstitialCloseDelay) return;
        var ad = showing;
        showing = null;
        interstitial.SetActive(false);
        video.SetActive(false);
        ad.RaiseClosed();
    }

    internal void Tick(float dt)
    {
        if (showing is null) return;
        shownFor += dt;
        var card = showing is InterstitialAd ? interstitial : video;
        var pop = Math.Min(1f, shownFor / PopTime);
        var scale = 0.9f + 0.1f * (1 - (1 - pop) * (1 - pop));
        card.transform.LocalScale = new Vector3(scale, scale, 1);
        if (showing is InterstitialAd)
        {
            var left = AdSettings.InterstitialCloseDelay - shownFor;
            interstitialClose.SetActive(left <= 0);
            interstitialWait.transform.parent!.gameObject.SetActive(left > 0);
            interstitialWait.text = seconds[Math.Clamp((int)MathF.Ceiling(left), 0, 9)];
            return;
        }
        TickVideo();
    }

    void TickVideo()
    {
        var left = AdSettings.VideoLength - shownFor;
        var closeAfter = AdSettings.Faults.CloseVideoAfter;
        if (!earned && closeAfter > 0 && shownFor >= closeAfter)
        {
            CloseClicked();
            return;
        }
        // The star bounces on the stage while the video "plays".
        var t = (float)shownFor;
        star.LocalPosition = new Vector3(MathF.Sin(t * 1.3f) * 160, 60 + MathF.Abs(MathF.Sin(t * 3.2f)) * 150, 0);
        star.LocalRotation = MathF.Sin(t * 2.1f) * 12;
        countdown.transform.parent!.gameObject.SetActive(left > 0);
        countdown.text = seconds[Math.Clamp((int)MathF.Ceiling(left), 0, 9)];
        if (!earned && left <= 0)
        {
            earned = true;
            reward.SetActive(true);
            rewardText.SetActive(true);
            ((RewardBasedVideoAd)showing!).RaiseRewarded();
        }
        if (earned)
        {
            var since = -left;
            var s = Math.Min(1f, since / PopTime) * (1 + 0.08f * MathF.Sin(since * 9));
            reward.transform.LocalScale = rewardText.transform.LocalScale = new Vector3(s, s, 1);
            if (since >= CelebrationTime) CloseClicked();
        }
    }

    GameObject Stretch(string name)
    {
        var o = new GameObject(name, ui: true, parent: transform);
        o.rectTransform!.StretchToParent();
        return o;
    }

    static void Blocker(Transform parent, Color color)
    {
        var o = new GameObject("Blocker", ui: true, parent: parent);
        o.rectTransform!.sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        o.AddComponent<Image>().color = color;
    }

    static Image Picture(string name, Transform parent, string? picture, float x, float y, float width, float height)
    {
        var o = new GameObject(name, ui: true, parent: parent);
        var rt = o.rectTransform!;
        rt.sizeDelta = new Vector2(width, height);
        rt.LocalPosition = new Vector3(x, y, 0);
        var image = o.AddComponent<Image>();
        image.sprite = picture is null ? null : Sprite.Get(picture);
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (picture is null) image.color = Color.clear;
        return image;
    }

    static Text Label(string name, Transform parent, string text, float x, float y, float width, float height, float size, Color color)
    {
        var o = new GameObject(name, ui: true, parent: parent);
        o.rectTransform!.sizeDelta = new Vector2(width, height);
        o.transform.LocalPosition = new Vector3(x, y, 0);
        var label = o.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return label;
    }

    static void AdTag(Transform parent, float x, float y, float scale = 1f)
    {
        var tag = Picture("AdTag", parent, Art.Tag, x, y, 160 * scale, 80 * scale);
        if (Art.Tag is null) tag.color = Color.FromHex("#FFD84D");
        var text = Label("Text", tag.transform, Art.TagText, 0, 0, 160 * scale, 80 * scale, 48 * scale, Color.FromHex("#7A4A00"));
        text.outlineWidth = 0;
    }

    GameObject CloseButton(Transform parent, float x, float y)
    {
        var image = Picture("ButtonClose", parent, Art.Close, x, y, 150, 150);
        image.raycastTarget = true;
        if (Art.Close is null) image.color = Color.FromHex("#E8324A");
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistent(this, nameof(CloseClicked));
        return image.gameObject;
    }
}
