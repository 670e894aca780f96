/*
 * Plays the game through a headless host to check the video unlock, the handling of a second shop
 * and the star counter. The game is reached through statics such as `Shop.Instance`, `GameData`
 * and `SoundManager.Instance`, so each test starts its own game before it touches them. Nothing
 * moves between calls: time passes only when the test runs frames or seconds on the host.
 */
using CottonCandy.Ads;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Sound;

namespace CottonCandy.Tests.Ads;

[Collection("Game")]
public class ShopTests
{
    [Fact]
    public void A_watched_video_in_the_gameplay_scene_unlocks_once_and_the_coins_ring()
    {
        var store = PreferenceStore.InMemory();
        var (host, gameplay) = Tests.Making.MakingSteps.ToFlavors(store);
        host.Tap("FlavorButton4");
        Shop.Instance!.FinishWatchingVideo();
        Assert.True(GameData.UnlockedFlavors[3]);
        // Button names count from 1 and the unlock array from 0, so `FlavorButton4` is index 3,
        // which stands once in the saved list.
        Assert.Equal("0;2;3;5;7;8;10", store.GetString(UnlockKeys.Flavors));
        Assert.True(SoundManager.Instance!.Coins!.isPlaying);
        host.Frames();
    }

    [Fact]
    public void A_later_shop_removes_itself_and_reloads_the_unlocks()
    {
        var store = PreferenceStore.InMemory();
        var host = TestGame.At(SceneNames.HomeScene, store);
        var first = Shop.Instance;
        // Written after the first shop has started, so toy 1 can only show as unlocked if the
        // second shop reads the store again.
        store.SetString(UnlockKeys.Toys, "1");
        var copy = new GameObject("Shop").AddComponent<Shop>();
        host.Frames();
        Assert.Same(first, Shop.Instance);
        Assert.True(copy.gameObject.IsDestroyed);
        Assert.True(GameData.UnlockedToys[1]);
    }
}

[Collection("Game")]
public class ShopCounterTests
{
    [Theory]
    [InlineData(10, 3, 4)]
    [InlineData(0, 40, 0)]
    [InlineData(5, -3, 4)]
    public void The_counter_rises_in_steps_every_twentieth_of_a_second_and_ends_at_start_plus_amount(int start, int amount, int framesOf3)
    {
        var host = TestGame.At(SceneNames.HomeScene);
        var label = new GameObject("Label", ui: true).AddComponent<CottonCandy.Platform.UI.Text>();
        var shop = Shop.Instance!;
        shop.StarsToAddStart = start;
        var shown = new List<string>();
        shop.AnimiranjeDodavanjaZvezdica(amount, label, "x");
        Assert.True(SoundManager.Instance!.Coins!.isPlaying);
        // One look per 0.05 s step, at most 200. The step still taken after the final text appears
        // lets the look below the loop catch a counter that runs on.
        for (var i = 0; i < 200 && shown.LastOrDefault() != "x" + (start + amount); i++)
        {
            if (shown.LastOrDefault() != label.text) shown.Add(label.text);
            host.Seconds(0.05);
        }
        if (shown.LastOrDefault() != label.text) shown.Add(label.text);
        Assert.Equal("x" + (start + amount), shown.Last());
        // Both ends count: 10 plus 3 shows x10, x11, x12, x13, which is four texts. The row for 40
        // takes bigger steps, so its count isn't compared.
        if (Math.Abs(amount) == 3) Assert.Equal(framesOf3, shown.Count);
        // Never past the end, whichever way it counts.
        Assert.All(shown, s => Assert.InRange(int.Parse(s[1..]), Math.Min(start, start + amount), Math.Max(start, start + amount)));
    }
}
