namespace CottonCandy.Platform.Ads;

/// <summary>
/// The ways a real ad network lets a game down now and then, for tests to switch on: loads
/// that take long (every load failing is <see cref="AdSettings.FailLoads"/>), events that come
/// late, out of order or twice, a reward that lands in another scene, a video closed early and
/// a show made twice. <see cref="None"/> by default.
/// </summary>
public sealed record AdFaults
{
    public static readonly AdFaults None = new();

    /// <summary>Seconds a load of that kind takes, in place of <see cref="AdSettings.LoadDelay"/>.</summary>
    public float? BannerLoadDelay { get; init; }
    public float? InterstitialLoadDelay { get; init; }
    public float? VideoLoadDelay { get; init; }

    /// <summary>Seconds every event waits before it reaches the game.</summary>
    public float EventDelay { get; init; }

    /// <summary>A video's reward is held back until another scene has been loaded.</summary>
    public bool RewardInNextScene { get; init; }

    /// <summary>Seconds after which a video closes by itself, before it has earned anything; 0 never.</summary>
    public float CloseVideoAfter { get; init; }

    /// <summary>Every show reaches the service twice in a row.</summary>
    public bool ShowTwice { get; init; }

    /// <summary>A full-screen ad's opening (and a video's start) come after its closed event.</summary>
    public bool ClosedBeforeOpened { get; init; }

    /// <summary>A video's reward comes after its closed event.</summary>
    public bool RewardAfterClosed { get; init; }

    /// <summary>A video's reward comes twice for one showing.</summary>
    public bool TwoRewards { get; init; }

    /// <summary>Each ad that loads also reports a failed load straight after; it stays loaded.</summary>
    public bool FailedAfterLoaded { get; init; }

    internal float LoadDelay(Ad ad) => ad switch
    {
        RewardBasedVideoAd => VideoLoadDelay,
        InterstitialAd => InterstitialLoadDelay,
        _ => BannerLoadDelay,
    } ?? AdSettings.LoadDelay;
}
