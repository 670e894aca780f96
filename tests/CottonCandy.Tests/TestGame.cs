using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Scenes;
using CottonCandy.Sound;

namespace CottonCandy.Tests;

/// <summary>The real game in the headless host, as a fresh process would start it.</summary>
public static class TestGame
{
    /// <summary>The local day every test game lives on, unless a test sets another.</summary>
    public static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// A fresh game; without <paramref name="ads"/> every ad load fails, so no ad covers the road.
    /// Without <paramref name="offers"/> the home screen is quiet: the privacy notice was read and
    /// today's reward taken, unless the store says otherwise. <paramref name="options"/> are the run's
    /// as the command line would give them (their ads' failing is <paramref name="ads"/>'s to say).
    /// </summary>
    public static HeadlessHost New(PreferenceStore? store = null, bool ads = false, bool offers = false, GameOptions? options = null)
    {
        RunStatics.Reset();
        // Test games speak English whatever the machine's locale, unless a test says otherwise.
        CottonCandy.Lang.Language.Environment = _ => null;
        Rng.Seed(7);
        store ??= PreferenceStore.InMemory();
        if (!offers)
        {
            if (!store.HasKey(PreferenceKeys.PrivacyAcknowledged)) store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
            if (!store.HasKey(PreferenceKeys.VremeIzlaska)) store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(Today));
        }
        var host = new HeadlessHost(SceneCatalog.Register, store, options: (options ?? new GameOptions()) with { AdsFail = !ads });
        host.Engine.Clock.SetLocalTime(Today);
        return host;
    }

    /// <summary>Starts at the intro and plays until <paramref name="scene"/> is loaded and its cover has opened.</summary>
    public static HeadlessHost At(string scene, PreferenceStore? store = null, bool ads = false, bool offers = false)
    {
        var host = New(store, ads, offers).Start(SceneCatalog.FirstScene);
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
