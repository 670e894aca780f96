using CottonCandy.App;
using CottonCandy.Platform;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

/// <summary>The whole game played with the keys only, and with the pad only.</summary>
public class KeyboardRoadTests
{
    [Fact]
    public void Explore()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        host.Seconds(1);
        var keys = new FocusDriver(host, pad: false);
        keys.Press(NavKey.Tab);
        foreach (var c in keys.Nav.Candidates(host.Engine.GetSystem<EventSystem>()!.Items)) Console.WriteLine(c.Target.name + " " + c.Screen);
        Console.WriteLine("focused " + keys.FocusedName);
        keys.Choose("ButtonPlay");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay, 400));
        host.Seconds(2.5);
        keys.Press(NavKey.Tab);
        foreach (var c in keys.Nav.Candidates(host.Engine.GetSystem<EventSystem>()!.Items)) Console.WriteLine(c.Target.name + " " + c.Screen);
    }
}
