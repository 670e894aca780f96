namespace CottonCandy.Platform.Ads;

/// <summary>A full-screen ad: a card over the whole viewport that can be closed after a short while.</summary>
public sealed class InterstitialAd(string adUnitId) : Ad
{
    public string AdUnitId { get; } = adUnitId;

    public void LoadAd(AdRequest request) => BeginLoad();

    /// <summary>Shows the loaded ad; nothing happens when none is loaded or a full-screen ad is already up.</summary>
    public void Show() => ShowFullScreen();

    internal override void Present() => Service.Overlay.ShowInterstitial(this);

    public void Destroy() { }
}
