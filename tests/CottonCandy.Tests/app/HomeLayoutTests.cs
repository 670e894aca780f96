/*
 * Starts a fresh home screen for each button name and measures the gap between that button's box
 * and the bunting's; Dispose resets the shared run state after each case.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Scenes;

namespace CottonCandy.Tests.App;

/// <summary>The home screen's top: the grown-ups' buttons and the star stand clear of the bunting.</summary>
[Collection("Game")]
public sealed class HomeLayoutTests : IDisposable
{
    public void Dispose() => RunStatics.Reset();

    [Theory]
    [InlineData("ButtonPrivacy")]
    [InlineData("ButtonParents")]
    [InlineData("ButtonRate")]
    public void A_top_button_stands_clear_of_the_bunting(string button)
    {
        var host = TestGame.At(SceneNames.HomeScene);
        var bunting = CanvasBoxes.Box(host.Get(HomeBuilder.BuntingName));
        var gap = CanvasBoxes.Gap(CanvasBoxes.Box(host.Get(button)), bunting);
        // Exactly 20 passes; the message rounds, so 19.6 fails yet prints 20.
        Assert.True(gap >= 20, button + " is " + gap.ToString("0") + " units from the bunting");
    }
}
