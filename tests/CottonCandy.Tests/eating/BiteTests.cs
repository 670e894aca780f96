/*
 * Checks what one bite does to the mask, whose alpha tells how much cotton is left at each texel.
 * The block arithmetic is tested by itself, the stamp's thresholds on a component made without a
 * scene, and the step from a screen tap to a mask texel in the running game. That last test bites
 * a second, bare mask directly at the expected texel and compares the two masks' alphas.
 */
using CottonCandy.App;
using CottonCandy.Eating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Eating;

/// <summary>The bite mask: its blocks, the stamp's thresholds and the end rule, on a bare eating component.</summary>
[Collection("Game")]
public class BiteTests
{
    /// <summary>
    /// The block starts 64 before the tap and is cut at both edges. For x = 10 it would start at
    /// -54, so it starts at mask 0, skips 54 columns of the stamp and keeps 128 - 54 = 74. For x =
    /// 390 it starts at 326 and keeps 400 - 326 = 74.
    /// </summary>
    [Theory]
    [InlineData(200, 400, 136, 128, 0)]
    [InlineData(355, 711, 291, 128, 0)]
    [InlineData(10, 400, 0, 74, 54)]
    [InlineData(390, 400, 326, 74, 0)]
    [InlineData(700, 711, 636, 75, 0)]
    [InlineData(-100, 400, 0, 0, 0)]
    [InlineData(470, 400, 0, 0, 0)]
    [InlineData(30, 60, 0, 60, 34)]
    public void A_bite_block_is_128_wide_clipped_to_the_mask_and_a_tap_beyond_it_touches_nothing(int x, int size, int mask, int width, int stamp) =>
        Assert.Equal((mask, width, stamp), GamepalyEatCotton.BlockAt(x, size));

    [Fact]
    public void A_full_size_screen_makes_a_mask_400_by_711_and_the_middle_tap_lands_on_texel_200_355()
    {
        var (host, eat, _) = EatingRoadTests.ToEating();
        // The whole 9:16 picture fills the screen.
        Assert.Equal(Screen.width * 16, Screen.height * 9);
        host.Tap("ButtonTapToEat");
        Assert.True(host.RunUntil(() => eat.bEnableEat, 200));
        var mask = (Texture)eat.cottonImage.MaterialTextures[RawImage.MaskProperty];
        Assert.Equal((400, 711), (mask.Width, mask.Height));
        // All cotton, so the whole stamp shows wherever it lands.
        for (var i = 3; i < mask.Pixels.Length; i += 4) mask.Pixels[i] = 255;
        // Half of the 711 rows is 355.5, which is cut to 355; half of the 400 columns is 200.
        host.Tap(new Vector2(Screen.width / 2f, Screen.height / 2f));
        host.Frames();

        var bitten = Bare(host, 711);
        bitten.Bite(200, 355);
        Assert.Equal(Alphas(bitten.texCopy!), Alphas(mask));
    }

    static byte[] Alphas(Texture t) => [.. t.Pixels.Where((_, i) => i % 4 == 3)];

    /// <summary>
    /// Makes an eating component with nothing but a wholly opaque mask of the given height, which
    /// is enough to call Bite directly.
    /// </summary>
    static GamepalyEatCotton Bare(HeadlessHost host, int height)
    {
        var eat = new GamepalyEatCotton { texCopy = new Texture(GamepalyEatCotton.MaskWidth, height) };
        for (var i = 3; i < eat.texCopy.Pixels.Length; i += 4) eat.texCopy.Pixels[i] = 255;
        return eat;
    }

    [Theory]
    [InlineData(0.29f, 0)]
    [InlineData(0.3f, 102)]
    [InlineData(0.79f, 102)]
    [InlineData(0.8f, 255)]
    public void The_stamps_blue_clears_below_point_three_leaves_a_rim_below_point_eight_and_spares_the_rest(float blue, int left)
    {
        var host = TestHosts.WithScenes(("S", _ => new GameObject("Camera").AddComponent<Camera>())).Start("S");
        var eat = Bare(host, 200);
        var stamp = new Texture(128, 128);
        // Rounding up keeps each value on its side of the threshold: 0.3 x 255 = 76.5 becomes 77,
        // read back as 0.302, where 76 would read as 0.298 and clear the texel.
        for (var i = 0; i < stamp.Pixels.Length; i += 4) stamp.Pixels[i + 2] = (byte)MathF.Ceiling(blue * 255);
        eat.BiteTex = stamp;
        eat.Bite(200, 100);
        Assert.Equal(left, eat.texCopy!.Pixels[(100 * 400 + 200) * 4 + 3]);
        // The block around x = 200 covers columns 136 to 263, so column 300 must keep its full
        // alpha.
        Assert.Equal(255, eat.texCopy.Pixels[(100 * 400 + 300) * 4 + 3]);
        // A texel already eaten stays eaten, even under a rim.
        eat.texCopy.Pixels[(100 * 400 + 200) * 4 + 3] = 10;
        eat.Bite(200, 100);
        // The 10 must survive in all four cases, the clearing one at 0.29 included, so Bite leaves
        // a nearly empty texel as it is.
        Assert.Equal(10, eat.texCopy.Pixels[(100 * 400 + 200) * 4 + 3]);
    }

    [Fact]
    public void The_stamp_of_the_game_is_a_round_bite_with_a_grey_rim()
    {
        var stamp = BiteStamp.Make();
        Assert.True(stamp.Width >= 128 && stamp.Height >= 128);
        float Blue(int x, int y) => stamp.Pixels[(y * stamp.Width + x) * 4 + 2] / 255f;
        Assert.True(Blue(64, 64) < 0.3f);
        Assert.True(Blue(0, 0) >= 0.8f && Blue(127, 64) >= 0.8f);
        // Walks from the stamp's middle to the right edge of its 128-wide block; at least one
        // texel on the way must fall in the rim's range.
        Assert.Contains(Enumerable.Range(64, 64).Select(x => Blue(x, 64)), b => b is >= 0.3f and < 0.8f);
    }
}
