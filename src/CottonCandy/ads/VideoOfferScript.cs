using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;

namespace CottonCandy.Ads;

/// <summary>The card that offers a video for a locked item; its watch button asks the ad service for one.</summary>
public sealed class VideoOfferScript : Component
{
    public GameObject? mekhud;

    // The panel is placed active in the scene and hides itself once it has started.
    protected override void Start() => mekhud?.SetActive(false);

    /// <summary>
    /// A locked item was tapped: the offer of a video, or, with house ads off, the grown-ups'
    /// check, whose right answer unlocks the item as a watched video would.
    /// </summary>
    public static void Offer(GameObject? panel)
    {
        if (!ParentSettings.AdsOff)
        {
            panel?.SetActive(true);
            return;
        }
        ParentalGate.AskBefore(GrownUpAgreed, "the item stays locked");
    }

    /// <summary>The check passed: the item asked for unlocks as if its video had been shown and watched.</summary>
    static void GrownUpAgreed()
    {
        if (Shop.Instance is not { } shop) return;
        shop.VideoShown();
        shop.FinishWatchingVideo();
    }

    public void mjebandkrdo()
    {
        AdsScript.Instance?.IsVideoRewardAvailable();
        mekhud?.SetActive(false);
    }
}
