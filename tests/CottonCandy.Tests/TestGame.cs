using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform;
using CottonCandy.Scenes;
using CottonCandy.Sound;

namespace CottonCandy.Tests;

/// <summary>The real game in the headless host, as a fresh process would start it.</summary>
public static class TestGame
{
    public static HeadlessHost New(PreferenceStore? store = null)
    {
        GameData.ResetToInitial();
        SoundManager.ResetStatics();
        LevelTransition.ResetStatics();
        MenuManager.ResetStatics();
        HomeScene.Instance = null;
        CottonCandy.Ads.Shop.ResetStatics();
        EscapeButtonManager.EscapeButonFunctionStack.Clear();
        Rng.Seed(7);
        return new HeadlessHost(SceneCatalog.Register, store ?? PreferenceStore.InMemory());
    }

    /// <summary>Starts at the intro and plays until <paramref name="scene"/> is loaded and its cover has opened.</summary>
    public static HeadlessHost At(string scene, PreferenceStore? store = null)
    {
        var host = New(store).Start(SceneCatalog.FirstScene);
        if (scene == SceneNames.Intro) return host;
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 400), "never reached the home screen");
        if (scene != SceneNames.HomeScene)
        {
            // The cover swallows touches until it has opened.
            Assert.True(host.RunUntil(() => CoverState == "Open", 200));
            host.Tap("ButtonPlay");
            Assert.True(host.RunUntil(() => host.SceneName == scene, 400), "never reached " + scene);
        }
        host.Seconds(1.0);
        return host;
    }

    public static string CoverState => LevelTransition.Instance!.GetComponent<CottonCandy.Platform.Animation.Animator>()!.CurrentState!;
}
