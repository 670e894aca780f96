namespace CottonCandy.Platform.Ads;

/// <summary>
/// The one rewarded video of the service, loaded and shown again and again. Watched to the
/// end of its countdown it earns its reward; closed early it earns nothing.
/// </summary>
public sealed class RewardBasedVideoAd : Ad
{
    public const string RewardType = "coins";
    public const double RewardAmount = 1;

    internal RewardBasedVideoAd() { }

    /// <summary>The shared rewarded-video object.</summary>
    public static RewardBasedVideoAd Instance => Service.Video;

    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;

    public void LoadAd(AdRequest request, string adUnitId) => BeginLoad();

    public void Show() => ShowFullScreen();

    internal override void Present()
    {
        Service.Overlay.ShowVideo(this);
        PostOpening(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
    }

    internal void RaiseRewarded()
    {
        for (var i = Faults.TwoRewards ? 2 : 1; i > 0; i--)
        {
            Action reward = () => OnAdRewarded?.Invoke(this, new Reward(RewardType, RewardAmount));
            if (Faults.RewardInNextScene)
            {
                var scene = Service.ActiveScene;
                Service.Hold(reward, () => Service.ActiveScene != scene);
            }
            else PostAfterClosed(reward, Faults.RewardAfterClosed);
        }
    }
}
