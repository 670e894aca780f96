using CottonCandy.Decorating;
using CottonCandy.Platform;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Decorating;

public class DecoratingRoadTests
{
    [Fact]
    public void Explore()
    {
        using var log = TestHosts.CaptureLog();
        var (host, gameplay) = MakingSteps.AtDecorating();
        var menu = gameplay.decorationsMenu!;
        host.Tap("ButtonDecoration1");
        host.Seconds(0.6);
        Assert.Equal(16, menu.DecorationsButtonsHolder.childCount);
        host.Tap(menu.DecorationsButtonsHolder.GetChild(0).gameObject.ToString());
        host.Seconds(0.5);
        Assert.Single(menu.decorationsGroup1);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception") || l.Contains("drives nothing"));
    }
}
