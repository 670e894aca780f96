/*
 * Follows the game between scenes: from the intro through the splash to home, from home through
 * the transition scene to play and back, and out by the back key. The tests start a host at the
 * intro or straight at home, run it until a scene or cover state is reached, and compare clock
 * times or stored values. LevelTransition.Instance outlives a scene change, so a test fetches it
 * once and can check later that it is still the same object.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

[Collection("Game")]
public class StartUpRoadTests
{
    [Fact]
    public void Intro_splash_and_home_in_order_with_twenty_bar_steps()
    {
        var host = TestGame.New().Start("Intro");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Splash, 200));
        Assert.InRange(host.Engine.Clock.Time, 1.7, 2.0);
        host.Frames();
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.AppStartedNumber));
        var values = new List<float>();
        var splashStart = host.Engine.Clock.Time;
        while (host.SceneName == SceneNames.Splash && values.Count < 200)
        {
            var bar = host.Find("ProgressBar")?.GetComponent<Image>();
            // Keeps a value only when it differs from the last one kept, so a bar that stands
            // still for several frames counts as one step; the empty bar is left out.
            if (bar != null && (values.Count == 0 || values[^1] != bar.fillAmount) && bar.fillAmount > 0) values.Add(bar.fillAmount);
            host.Frames();
        }
        Assert.Equal(SceneNames.HomeScene, host.SceneName);
        Assert.Equal(20, values.Count);
        for (var i = 0; i < 20; i++) Assert.Equal(0.05 * (i + 1), values[i], 3);
        // 0.05f * 8 is exactly 0.4f, while adding 0.05f eight times drifts off it by rounding, so
        // this tells a running sum from a product.
        Assert.DoesNotContain(0.4f, values);
        Assert.InRange(host.Engine.Clock.Time - splashStart, 1.0, 1.2);
        // The run-long services came along; the home screen opens the cover it was not entered through.
        Assert.NotNull(host.Find("SoundManager"));
        Assert.True(host.RunUntil(() => TestGame.CoverState == "Open", 120));
    }

    /// <summary>
    /// A store with no count is treated like one holding 0. The host runs on to home, so a second
    /// count in a later scene would show.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    public void Each_launch_counts_once(int? stored, int expected)
    {
        var store = PreferenceStore.InMemory();
        if (stored is { } n) store.SetInt(PreferenceKeys.AppStartedNumber, n);
        var host = TestGame.New(store).Start("Intro");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 400));
        Assert.Equal(expected, store.GetInt(PreferenceKeys.AppStartedNumber));
    }

    [Fact]
    public void Play_covers_the_screen_passes_the_transition_scene_and_home_returns()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        var loads = new List<(string scene, double time)>();
        // Subscribed once home is up, so its own load is not in the list.
        host.Engine.Scenes.SceneLoaded += s => loads.Add((s.name, host.Engine.Clock.Time));
        var cover = LevelTransition.Instance!;
        host.Tap("ButtonPlay");
        var tapped = host.Engine.Clock.Time;
        Assert.Equal("Hide", TestGame.CoverState);
        // A second request while the first is pending changes nothing.
        cover.HideSceneAndLoadNext(SceneNames.HomeScene);
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay, 200));
        Assert.Equal(new[] { SceneNames.TransitionScene, SceneNames.Gameplay }, loads.Select(l => l.scene));
        Assert.InRange(loads[0].time - tapped, 1.18, 1.25);
        Assert.Equal(SceneNames.Gameplay, LevelTransition.NextLevelName);
        // The cover was closed when the scene changed and opens over the new one.
        Assert.Equal("Closed", TestGame.CoverState);
        host.Frames();
        // The new scene's own cover removed itself; the run keeps the first one.
        Assert.Same(cover, LevelTransition.Instance);
        Assert.Single(host.Engine.LiveComponents.OfType<LevelTransition>());
        Assert.True(host.RunUntil(() => TestGame.CoverState == "Open", 120));

        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 200));
        Assert.True(host.RunUntil(() => TestGame.CoverState == "Open", 120));
        Assert.Same(cover, LevelTransition.Instance);
    }

    [Fact]
    public void A_cover_stopped_during_a_load_still_lets_the_next_change_through()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        var cover = LevelTransition.Instance!;
        cover.HideSceneAndLoadNext(SceneNames.Gameplay);
        // Half a second is less than the roughly 1.2 s from request to load, so the change is
        // still pending when it is called off. The 3.5 s that follow would be enough for it to
        // arrive.
        host.Seconds(0.5);
        cover.HideAndShowSceneWithoutLoading();
        host.Seconds(3.5);
        Assert.Equal(SceneNames.HomeScene, host.SceneName);
        Assert.Equal("Open", TestGame.CoverState);
        // A request is ignored while another is pending, so this one gets through only if the stop
        // also cleared the first.
        cover.HideSceneAndLoadNext(SceneNames.Gameplay);
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay, 200));
    }

    [Fact]
    public void Back_on_the_home_screen_quits_and_the_store_is_flushed()
    {
        using var folder = new TempFolder();
        var store = PreferenceStore.Open(folder.File("prefs.json"), PreferenceKeys.Schema);
        var host = TestGame.At(SceneNames.HomeScene, store);
        host.PressBack();
        host.Frames();
        Assert.True(host.Ended);
        // Opens the file a second time, so the count comes from disk and not from the store still
        // in memory.
        Assert.Equal(1, PreferenceStore.Open(folder.File("prefs.json"), PreferenceKeys.Schema).GetInt(PreferenceKeys.AppStartedNumber));
    }
}
