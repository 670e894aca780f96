using CottonCandy.App;
using CottonCandy.Gallery;
using CottonCandy.Platform.Hosting;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Gallery;

/// <summary>Candies made to the end of decorating, so that the gallery keeps them.</summary>
public static class GallerySteps
{
    /// <summary>
    /// Decorates with one item of a group (and a bag, if asked) and goes Next into the eating scene, with the
    /// gallery in <paramref name="folder"/>; returns the game in the eating scene.
    /// </summary>
    public static HeadlessHost MakeCandy(string folder, bool withBag, int group = 1, int item = 0)
    {
        var (host, menu, _) = AtStage1();
        CandyGallery.Folder = folder;
        OpenGroup(host, group);
        TapItem(host, menu, item);
        host.Seconds(0.5);
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        if (withBag)
        {
            OpenGroup(host, 4);
            TapItem(host, menu, 0);
            host.Seconds(0.6);
        }
        // With no bag or bow chosen nothing lies over the cotton.
        host.Tap("ButtonNext");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 600), "never reached the eating scene");
        return host;
    }
}
