using CottonCandy.Platform.Ads;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// What a run is started with besides its store and its scenes, in one object: the host (the
/// command line, a test) fills it in and <see cref="GameRunner"/> applies it before the first
/// scene. A game adds its own options by deriving from it.
/// </summary>
public record RunOptions
{
    /// <summary>Every ad load fails: the player plays without ads coming in.</summary>
    public bool AdsFail { get; init; }

    /// <summary>No ads at all this run.</summary>
    public bool AdsOff { get; init; }

    /// <summary>Sets the run-long settings these options stand for.</summary>
    public virtual void Apply()
    {
        AdSettings.FailLoads = AdsFail;
        AdSettings.Off = AdsOff;
    }
}
