/*
 * Checks the look of the choice shelves in the real scene: when the candy's twinkles may show, and
 * how the stick tiles are sized and placed. Both tests take their scene from MakingSteps and read
 * the live transforms and images, so the numbers are those the game laid out.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Making;

/// <summary>How the choice shelves look: tiles in their own proportions, nothing sparkling over them.</summary>
[Collection("Game")]
public class ShelfLookTests
{
    /// <summary>
    /// Looks at direct children only, inactive ones too, and throws unless exactly one has the
    /// name. A renamed or doubled twinkle therefore fails the test.
    /// </summary>
    static Transform Holder(Transform candy, string name) => Enumerable.Range(0, candy.childCount).Select(candy.GetChild).Single(c => c.gameObject.name == name);

    [Fact]
    public void The_candy_sparkles_wait_for_the_finished_candy_and_never_cover_the_shelves()
    {
        var (host, gameplay) = MakingSteps.ToFlavors();
        var holder = gameplay.decorationsMenu!.StickDecorationsHolder;
        string[] twinkles = ["TwinkleLeft", "TwinkleRight"];
        Assert.All(twinkles, t => Assert.False(Holder(holder, t).gameObject.activeInHierarchy, t + " shows over the flavour shelf"));
        // Starts a second host for the finished candy; the checks below read that host's own
        // controller.
        var (decorating, atDecorating) = MakingSteps.AtDecorating();
        var ready = atDecorating.decorationsMenu!.StickDecorationsHolder;
        Assert.All(twinkles, t => Assert.True(Holder(ready, t).gameObject.activeInHierarchy, t + " missing on the finished candy"));
        host.Frames();
        decorating.Frames();
    }

    [Fact]
    public void Each_stick_tile_keeps_its_art_s_proportions_and_hangs_below_the_garland()
    {
        var (host, gameplay) = MakingSteps.AtShapes();
        var sticks = gameplay.AnimMiniGames[1].transform;
        for (var k = 1; k <= 12; k++)
        {
            // Children 1 to 12 of the shelf are the stick buttons, hence the count from 1. The
            // tile is the second child of the button's first child.
            var tile = sticks.GetChild(k).GetChild(0).GetChild(1).gameObject.GetComponent<Image>()!;
            var size = tile.rectTransform.sizeDelta;
            Assert.Equal(Vector3.One, tile.transform.LocalScale);
            // Height over width must match the sprite to three decimals: art of 100 by 300 may be
            // drawn at 50 by 150, as both give 3. Scale must be one, or the size alone would not
            // tell the drawn shape.
            Assert.Equal(tile.sprite!.Size.Y / tile.sprite.Size.X, size.Y / size.X, 3);
            // The garland's lowest bulbs hang 544 units above the middle of the picture.
            var top = sticks.GetChild(k).LocalPosition.Y + size.Y / 2;
            // The top edge is the button's height on the shelf plus half the tile. A tile 600 high
            // at 200 reaches 500 and passes; one 700 high reaches 550 and fails.
            Assert.True(top < 544, $"stick tile {k} reaches {top}, over the garland");
        }
        host.Frames();
    }
}
