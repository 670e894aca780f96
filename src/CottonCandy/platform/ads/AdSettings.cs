namespace CottonCandy.Platform.Ads;

/// <summary>
/// How the simulated advertising service behaves. There is no network: loads complete after
/// <see cref="LoadDelay"/> seconds, or fail when <see cref="FailLoads"/> is set (for tests,
/// and for a player who plays without ads); <see cref="Faults"/> makes it misbehave as a real
/// network sometimes does.
/// </summary>
public static class AdSettings
{
    public const float DefaultLoadDelay = 1.5f;
    public const float DefaultCloseDelay = 2f;
    public const float DefaultVideoLength = 5f;

    public static float LoadDelay { get; set; } = DefaultLoadDelay;
    public static bool FailLoads { get; set; }

    /// <summary>True when the player asked for no ads at all this run.</summary>
    public static bool Off;
    public static string FailureMessage { get; set; } = "No fill";

    /// <summary>Seconds before a full-screen ad can be closed.</summary>
    public static float InterstitialCloseDelay { get; set; } = DefaultCloseDelay;

    /// <summary>Seconds a rewarded video plays before it earns its reward.</summary>
    public static float VideoLength { get; set; } = DefaultVideoLength;

    public static AdFaults Faults { get; set; } = AdFaults.None;

    /// <summary>The pictures and lines the ads show; set by the game.</summary>
    public static HouseAds Creatives { get; set; } = new();

    public static void Reset()
    {
        LoadDelay = DefaultLoadDelay;
        FailLoads = false;
        Off = false;
        FailureMessage = "No fill";
        InterstitialCloseDelay = DefaultCloseDelay;
        VideoLength = DefaultVideoLength;
        Faults = AdFaults.None;
        Creatives = new HouseAds();
    }
}

/// <summary>
/// The game's own friendly ads, as picture names (see <see cref="UI.Sprite"/>). Empty lists
/// draw plain colour cards, so the service works without art in tests.
/// </summary>
public sealed record HouseAds
{
    public IReadOnlyList<string> Banners { get; init; } = [];
    public IReadOnlyList<(string Picture, string Line)> Interstitials { get; init; } = [];
    public string? VideoBackdrop { get; init; }
    public string? VideoStar { get; init; }
    public string? Countdown { get; init; }
    public string? Tag { get; init; }
    public string? Close { get; init; }
    public string? Reward { get; init; }
    public string TagText { get; init; } = "Ad";
    public string RewardText { get; init; } = "Yay!";
}
