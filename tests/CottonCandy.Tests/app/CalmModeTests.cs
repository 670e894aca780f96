/*
 * Runs the same scenes with calm mode off and on and compares what moves: the play button's
 * breathing, the rate panel's bounce and the intro's sparkles. The choice goes into the preference
 * store before the game starts, and the game passes it on to the static `MotionSettings.Gentle`.
 * The last test works on clips alone, checking what `Calmed` builds and that the static switch
 * picks which version plays. Since that switch outlives a test, it is reset after each one.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Animation;
using CottonCandy.Scenes;

namespace CottonCandy.Tests.App;

/// <summary>Calm mode: smaller swings and bounces, slower pulses, fewer particles; the normal game's timings untouched.</summary>
[Collection("Game")]
public sealed class CalmModeTests : IDisposable
{
    // Calm mode reaches the engine's statics; tests that build their own hosts must not inherit it.
    public void Dispose() => CottonCandy.App.RunStatics.Reset();

    static PreferenceStore Store(bool calm)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.CalmMode, calm ? 1 : 0);
        return store;
    }

    /// <summary>The play button's breathing, the rate panel's opening bounce, and the frame its open clip ends on.</summary>
    static (float breath, float bounce, int openFrames) Home(bool calm)
    {
        var host = TestGame.At(SceneNames.HomeScene, Store(calm));
        var play = host.Get("ButtonPlay").transform;
        var breath = 0f;
        // Keeps the largest growth seen over 240 frames, because a single reading could fall
        // anywhere in the breath.
        for (var i = 0; i < 60 * 4; i++)
        {
            host.Frames();
            breath = Math.Max(breath, play.LocalScale.X - 1);
        }
        host.Tap("ButtonRate");
        var panel = host.Get("RateUs");
        var animator = panel.GetComponent<Animator>()!;
        var holder = panel.transform.Find("AnimationHolder")!;
        var bounce = 0f;
        var frames = 0;
        // Counts frames until the open clip hands over to `Shown`, with a cap of 120 so a stuck
        // panel can't hang the test. `bounce` is the peak scale itself, so callers take 1 away to
        // get the overshoot.
        while (animator.CurrentState != "Shown" && frames < 120)
        {
            host.Frames();
            frames++;
            bounce = Math.Max(bounce, holder.LocalScale.X);
        }
        return (breath, bounce, frames);
    }

    [Fact]
    public void Calm_mode_breathes_and_bounces_less_and_the_pop_up_opens_in_the_same_time()
    {
        var normal = Home(calm: false);
        var calm = Home(calm: true);
        // Without calm mode the game moves exactly as it always did.
        Assert.Equal(0.05f, normal.breath, 0.002f);
        Assert.Equal(1.08f, normal.bounce, 0.005f);
        // Half of the normal values: a breath of 0.05 must fall below 0.025, and a bounce of 1.08
        // must peak below 1.04.
        Assert.True(calm.breath < normal.breath * 0.5f, "breath " + calm.breath);
        Assert.True(calm.bounce - 1 < (normal.bounce - 1) * 0.5f, "bounce " + calm.bounce);
        Assert.Equal(normal.openFrames, calm.openFrames);
    }

    static (int first, int second) IntroSparkles(bool calm)
    {
        var host = TestGame.New(Store(calm)).Start(SceneNames.Intro);
        var sparkles = host.Get("Sparkles").GetComponent<ParticleSystem>()!;
        // A single frame shows the opening burst; the count 0.9 s later also takes in the steady
        // flow.
        host.Frames();
        var first = sparkles.particleCount;
        host.Seconds(0.9);
        return (first, sparkles.particleCount);
    }

    [Fact]
    public void Calm_mode_sends_a_third_of_the_burst_and_of_the_flow()
    {
        var normal = IntroSparkles(calm: false);
        var calm = IntroSparkles(calm: true);
        Assert.Equal(12, normal.first);
        // Rounded up, so a fraction of a particle still sends a whole one.
        Assert.Equal((int)MathF.Ceiling(12 * ParentSettings.CalmParticles), calm.first);
        Assert.True(calm.second < normal.second * 0.5f, calm.second + " of " + normal.second);
    }

    [Fact]
    public void In_calm_mode_a_candy_is_made_from_the_first_tap_to_decorating()
    {
        var store = Store(calm: true);
        var (_, gameplay) = Making.MakingSteps.AtDecorating(store);
        // Proves the run really was a calm one; otherwise reaching phase 10 would say nothing
        // about calm mode.
        Assert.True(MotionSettings.Gentle);
        Assert.Equal(10, gameplay.GamePhase);
    }

    [Fact]
    public void A_calmed_one_shot_keeps_its_length_events_start_and_end_and_a_loop_slows_its_pulse()
    {
        var open = new AnimationClip("Open", 0.35f)
            .Add("Holder", AnimProperty.Scale, new Keyframe(0, 0.3f), new Keyframe(0.245f, 1.08f), new Keyframe(0.35f, 1))
            .Add("Holder", AnimProperty.Active, new Keyframe(0, 1, false))
            .On(0.35f, "MenuOpened")
            .Calmed();
        var gentle = open.Gentle!;
        Assert.Equal(open.Length, gentle.Length);
        Assert.Equal(open.Events, gentle.Events);
        // Only the overshoot shrinks: 1.08 becomes 1 plus 0.08 times `Keep`, while the start at
        // 0.3 and the end at 1 stay, so the panel still opens from and settles at the same sizes.
        Assert.Equal([0.3f, 1 + 0.08f * CalmLook.Keep, 1f], gentle.Curves[0].Keys.Select(k => k.Value));
        Assert.Equal([1f], gentle.Curves[1].Keys.Select(k => k.Value));

        var breathe = new AnimationClip("Breathe", 1.6f, loop: true)
            .Add("", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(0.8f, 1.05f), new Keyframe(1.6f, 1))
            .Calmed();
        // A loop is stretched as a whole, so its peak moves from 0.8 s to 0.8 times `Slower` along
        // with the length.
        Assert.Equal(1.6f * CalmLook.Slower, breathe.Gentle!.Length, 4);
        Assert.Equal(1 + 0.05f * CalmLook.Keep, breathe.Gentle.Curves[0].Evaluate(0.8f * CalmLook.Slower), 4);

        // Which one plays follows the one switch.
        Assert.Same(breathe, breathe.Playing);
        // The clip is not rebuilt: `Playing` looks at the switch each time it is read. The
        // `finally` puts the switch back even when the check fails.
        MotionSettings.Gentle = true;
        try { Assert.Same(breathe.Gentle, breathe.Playing); }
        finally { MotionSettings.Reset(); }
    }
}
