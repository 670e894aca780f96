using CottonCandy.Gallery;
using CottonCandy.Tests.Gallery;

namespace CottonCandy.Tests.Window;

/// <summary>The home screen's gallery in a real window, opened with a click through the X server.</summary>
[Collection("Game")]
[Trait(TestCategory.Name, TestCategory.Window)]
public class GalleryWindowTests
{
    [WindowFact]
    public void The_candies_made_show_framed_on_the_home_screen_and_open_large()
    {
        using var game = new GameProcess("""
            await Gallery/Shelf 60
            wait 1.5
            shot gallery
            mark gallery
            await GalleryViewer 60
            mark opened
            wait 1.5
            shot opened
            """);
        var gallery = Path.Combine(game.DataFolder, CandyGallery.FolderName);
        GallerySteps.MakeCandy(gallery, withBag: false);
        GallerySteps.MakeCandy(gallery, withBag: true, group: 2, item: 2);
        Assert.True(CandyGallery.WaitForWork(TimeSpan.FromSeconds(20)));
        Assert.Equal(2, CandyGallery.Pictures(gallery).Count);
        CottonCandy.App.RunStatics.Reset();

        game.Start();
        game.Check(() =>
        {
            XRoad.AwaitMark(game, "gallery");
            var window = XWindow.Find(game);
            // The open button sits on the frame's lower right corner.
            XRoad.Press(game, window, 108, -689, "opened");
            game.Finish(GameProcess.DefaultTimeout);
            Assert.True(game.ExitCode == 0, game.Report);
            WindowChecks.AssertArt(game, "gallery");
            WindowChecks.AssertArt(game, "opened");
            var home = game.Shot("gallery");
            var opened = game.Shot("opened");
            // The newest candy, with its bag, fills the frame between the sound and exit buttons.
            Assert.True(opened.DifferentPixels(home) > 0.3, "the picture did not open");
        });
    }
}
