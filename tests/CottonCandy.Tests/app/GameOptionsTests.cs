/*
 * Starts the game from its first scene with given GameOptions and checks that ads, gallery folder
 * and gate logging follow them once the home screen and the grown-ups' check are reached.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Gallery;
using CottonCandy.Scenes;

namespace CottonCandy.Tests.App;

/// <summary>
/// The options end up in static members, so these tests share a collection, whose tests xUnit does
/// not run in parallel.
/// </summary>
[Collection("Game")]
public class GameOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each case, so one case's options do not carry into the next.
    /// </summary>
    public void Dispose() => RunStatics.Reset();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_runs_options_hold_from_the_first_scene(bool scripted)
    {
        using var log = TestHosts.CaptureLog();
        using var gallery = new TempFolder();
        var host = TestGame.New(options: new GameOptions { AdsOff = scripted, GalleryFolder = gallery.Path, TellGateAnswers = scripted }).Start(SceneCatalog.FirstScene);
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene && TestGame.CoverState == "Open", 600), "never reached the home screen");
        Assert.Equal(scripted, ParentSettings.AdsOff);
        Assert.Equal(gallery.Path, CandyGallery.Folder);
        host.Tap("ButtonParents");
        host.Seconds(1);
        // Joins the digits as the log line does: 3, 7, 1 becomes "3 7 1".
        var answer = string.Join(" ", Assert.IsType<ParentalGate>(ParentalGate.Instance).Answer);
        Assert.NotEmpty(answer);
        // Only a script is told the answer; a child's run keeps it off the log.
        Assert.Equal(scripted, log.Lines.Any(l => l.StartsWith("Grown-ups' check shows ", StringComparison.Ordinal) && l.EndsWith("asks for " + answer, StringComparison.Ordinal)));
    }
}
