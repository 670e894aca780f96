/*
 * Checks that the objects found at the child indexes used in the gameplay scene carry the expected
 * names. The two At overloads walk down from a transform and return the name they end on; one
 * takes plain indexes, the other an item number and named slots. A child added or moved in the
 * scene shifts the indexes after it and shows up here as a wrong name.
 */
using CottonCandy.App;
using CottonCandy.Decorating;
using CottonCandy.Making;
using CottonCandy.Platform.Core;

namespace CottonCandy.Tests.Making;

/// <summary>
/// The gameplay controller reaches some children by index; the builder names and checks each of
/// them, and here every index the controller uses is walked through the named places and its name checked.
/// </summary>
[Collection("Game")]
public class IndexedChildrenTests
{
    /// <summary>
    /// With no indexes it returns the name of t itself.
    /// </summary>
    static string At(Transform t, params int[] indices)
    {
        foreach (var i in indices) t = t.GetChild(i);
        return t.gameObject.name;
    }

    /// <summary>
    /// Items count from 1, so item 3 is child FirstItem + 2; the slots then lead further down from
    /// that item.
    /// </summary>
    static string At(Transform t, int item, params ChildSlot[] slots) => At(t, [ChoiceScreens.FirstItem + item - 1, .. slots.Select(s => s.Index)]);

    [Fact]
    public void Every_child_the_gameplay_scene_reaches_by_index_has_its_name()
    {
        var host = TestGame.New();
        host.Start(SceneNames.Gameplay);
        var gameplay = MakingSteps.Controller(host);
        var shapes = gameplay.ParticlesSelectShape.transform.parent!;
        var sticks = gameplay.AnimMiniGames[1].transform;
        var flavors = gameplay.AnimMiniGames[2].transform;
        // The empty list cannot be an int, so it selects the overload that counts items from 1.
        for (var k = 1; k <= 4; k++) Assert.Equal("ShapeButton" + k, At(shapes, k, []));
        for (var k = 1; k <= 12; k++)
        {
            Assert.Equal("StickButton" + k, At(sticks, k, []));
            Assert.Equal("AnimHolder", At(sticks, k, ChoiceScreens.StickHolder));
            // Picture and lock are children of the holder, not of the button, so the path goes
            // through StickHolder first.
            Assert.Equal("StickPicture", At(sticks, k, ChoiceScreens.StickHolder, ChoiceScreens.StickPicture));
            Assert.Equal("Lock", At(sticks, k, ChoiceScreens.StickHolder, ChoiceScreens.StickLock));
            Assert.Equal("FlavorButton" + k, At(flavors, k, []));
            Assert.Equal("Jar", At(flavors, k, ChoiceScreens.Jar));
            Assert.Equal("Lock", At(flavors, k, ChoiceScreens.Jar, ChoiceScreens.JarLock));
        }
        Assert.Equal(["StickBack", "StickFront"], new[] { At(gameplay.cottonStick.transform, CottonStick.BackPicture.Index), At(gameplay.cottonStick.transform, CottonStick.FrontPicture.Index) });
        Assert.Equal(["Shapes", "StickScreenAnim", "FlavorScreenAnim"], new[] { shapes.gameObject.name, sticks.gameObject.name, flavors.gameObject.name });

        // Decorating: item buttons move between the strip and the pool by index, each with its picture and lock.
        var menu = gameplay.decorationsMenu!;
        var pool = menu.HiddenButtonsHolder;
        for (var i = 0; i < pool.childCount; i++)
            Assert.Equal(["ItemButton", "Item", "Lock"], new[] { At(pool, i), At(pool, i, DecorationsMenuScript.ItemPicture.Index), At(pool, i, DecorationsMenuScript.ItemLock.Index) });
        for (var g = 1; g <= 7; g++) Assert.NotNull(menu.transform.Find(DecorationsMenuScript.GroupButtonPath(g)));
        var holder = menu.StickDecorationsHolder;
        // Counted from the end, so the number of children before these four does not matter.
        Assert.Equal(["CottonBag", "Bow", "TwinkleLeft", "TwinkleRight"], Enumerable.Range(holder.childCount - 4, 4).Select(k => At(holder, k)));
        // The game's own list has to name the same four in the same order.
        Assert.Equal(["CottonBag", "Bow", "TwinkleLeft", "TwinkleRight"], Decoration.OverCotton);
        host.Frames();
    }
}
