using CottonCandy.Platform;

namespace CottonCandy.Ads;

/// <summary>The card that offers a video for a locked item; its watch button asks the ad service for one.</summary>
public sealed class VideoOfferScript : Component
{
    public GameObject? mekhud;

    // The panel is placed active in the scene and hides itself once it has started.
    protected override void Start() => mekhud?.SetActive(false);

    public void mjebandkrdo()
    {
        AdsScript.Instance?.IsVideoRewardAvailable();
        mekhud?.SetActive(false);
    }
}
