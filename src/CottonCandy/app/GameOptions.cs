using CottonCandy.Gallery;
using CottonCandy.Platform.Core;

using CottonCandy.Platform.Hosting;

namespace CottonCandy.App;

/// <summary>The run's options as the game has them: the ads' and, besides, where candies are kept and whether the grown-ups' check speaks its answer.</summary>
public sealed record GameOptions : RunOptions
{
    /// <summary>Where the finished candies are kept; none keeps nothing.</summary>
    public string? GalleryFolder { get; init; }

    /// <summary>A script plays this run: the grown-ups' check tells its answer in the log, so that the script can tap it.</summary>
    public bool TellGateAnswers { get; init; }

    public override void Apply()
    {
        base.Apply();
        CandyGallery.Folder = GalleryFolder;
        ParentalGate.TellAnswerInLog = TellGateAnswers;
    }
}
