using CottonCandy.Ads;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform;
using CottonCandy.Sound;

namespace CottonCandy.Tests.Ads;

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
        Assert.Equal("0;2;3;5;7;8;10", store.GetString("Data9"));
        Assert.True(SoundManager.Instance!.Coins!.isPlaying);
        host.Frames();
    }

    [Fact]
    public void A_later_shop_removes_itself_and_reloads_the_unlocks()
    {
        var store = PreferenceStore.InMemory();
        var host = TestGame.At(SceneNames.HomeScene, store);
        var first = Shop.Instance;
        store.SetString("Data6", "1");
        var copy = new GameObject("Shop").AddComponent<Shop>();
        host.Frames();
        Assert.Same(first, Shop.Instance);
        Assert.True(copy.gameObject.IsDestroyed);
        Assert.True(GameData.UnlockedToys[1]);
    }
}
