using CottonCandy.App;
using CottonCandy.Making;
using CottonCandy.Platform;

namespace CottonCandy.Tests.Making;

/// <summary>
/// The gameplay controller reaches some children by index; the builder names each of them, and
/// here every index the controller uses is walked and its name checked.
/// </summary>
public class IndexedChildrenTests
{
    static string At(Transform t, params int[] indices)
    {
        foreach (var i in indices) t = t.GetChild(i);
        return t.gameObject.name;
    }

    [Fact]
    public void Every_child_the_gameplay_scene_reaches_by_index_has_its_name()
    {
        var host = TestGame.New();
        host.Start(SceneNames.Gameplay);
        var gameplay = MakingSteps.Controller(host);
        var shapes = gameplay.ParticlesSelectShape.transform.parent!;
        var sticks = gameplay.AnimMiniGames[1].transform;
        var flavors = gameplay.AnimMiniGames[2].transform;
        for (var k = 1; k <= 4; k++) Assert.Equal("ShapeButton" + k, At(shapes, k));
        for (var k = 1; k <= 12; k++)
        {
            Assert.Equal("StickButton" + k, At(sticks, k));
            Assert.Equal("AnimHolder", At(sticks, k, 0));
            Assert.Equal("StickPicture", At(sticks, k, 0, 4));
            Assert.Equal("Lock", At(sticks, k, 0, 5));
            Assert.Equal("FlavorButton" + k, At(flavors, k));
            Assert.Equal("Jar", At(flavors, k, 0));
            Assert.Equal("Lock", At(flavors, k, 0, 8));
        }
        Assert.Equal(["StickBack", "StickFront"], new[] { At(gameplay.cottonStick.transform, 0), At(gameplay.cottonStick.transform, 3) });
        Assert.Equal(["Shapes", "StickScreenAnim", "FlavorScreenAnim"], new[] { shapes.gameObject.name, sticks.gameObject.name, flavors.gameObject.name });
        host.Frames();
    }
}
