/*
 * Plays the game from the home screen to an eaten candy and back a hundred times in one process
 * and fails if anything accumulates. After each Loop, Count takes a Census of live objects,
 * running work, voices and textures, and the one after the fifth loop becomes the ceiling for the
 * later ones. CountingAudio replaces the audio backend so that voices can be counted. Weak
 * references to the captured textures are checked at the end, after a forced collection, since the
 * census sees only textures that live images or the two static captures still reach.
 */
using System.Diagnostics;
using System.Globalization;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Decorating;
using CottonCandy.Eating;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Audio;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;
using CottonCandy.Tests.Decorating;
using CottonCandy.Tests.Making;
using Xunit.Abstractions;

namespace CottonCandy.Tests.App;

/// <summary>One hundred candies made, decorated and eaten in one run: nothing may pile up.</summary>
[Collection("Game")]
public class SoakTests(ITestOutputHelper output)
{
    const int Loops = 100;
    const int Settled = 5;

    /// <summary>Counts the voices started and not yet stopped.</summary>
    sealed class CountingAudio : IAudioBackend
    {
        public int Live;

        sealed class Voice(CountingAudio owner) : IVoice
        {
            /// <summary>
            /// Counting a second Stop on the same voice would lower Live again and could hide
            /// another voice left running.
            /// </summary>
            bool stopped;
            public void SetVolume(float volume) { }
            public void Stop()
            {
                if (stopped) return;
                stopped = true;
                owner.Live--;
            }
        }

        /// <summary>
        /// A voice counts until Stop is called, even one whose clip does not loop, because nothing
        /// here plays or ends by itself.
        /// </summary>
        public IVoice Start(AudioClip clip, float volume, bool loop)
        {
            Live++;
            return new Voice(this);
        }
    }

    readonly record struct Census(int Objects, int Components, int Routines, int Scheduled, int Voices, int Textures, long TextureBytes)
    {
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "objects {0}, components {1}, timed sequences {2}, scheduled calls {3}, voices {4}, run-time textures {5} ({6} KB)",
            Objects, Components, Routines, Scheduled, Voices, Textures, TextureBytes / 1024);
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Long)]
    public void A_hundred_loops_from_home_to_a_candy_eaten_leave_nothing_behind()
    {
        var audio = new CountingAudio();
        // The backend is static, so it is put back even when the run throws; otherwise later tests
        // would play into this counter.
        var before = AudioOutput.Backend;
        AudioOutput.Backend = audio;
        try { Soak(audio); }
        finally { AudioOutput.Backend = before; }
    }

    void Soak(CountingAudio audio)
    {
        using var log = TestHosts.CaptureLog();
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.Tutorial, 2);
        var host = TestGame.At(SceneNames.HomeScene, store);
        var clock = Stopwatch.StartNew();
        // Null until loop 5, so growth in the first five loops is allowed. From loop 6 each field
        // is compared on its own, and a drop in one cannot make up for a rise in another.
        Census? settled = null;
        var captures = new List<WeakReference<Texture>>();
        for (var loop = 1; loop <= Loops; loop++)
        {
            Loop(host);
            // Weak, because a strong reference in this list would itself keep the textures alive.
            captures.Add(new WeakReference<Texture>(CaptureCottonStickImg.cottonStickFinished!));
            var census = Count(host, audio);
            if (loop == 1 || loop == Settled || loop % 25 == 0) output.WriteLine("after loop " + loop + ": " + census);
            if (loop == Settled) settled = census;
            else if (settled is { } s)
                Assert.True(census.Objects <= s.Objects && census.Components <= s.Components && census.Routines <= s.Routines
                    && census.Scheduled <= s.Scheduled && census.Voices <= s.Voices && census.Textures <= s.Textures && census.TextureBytes <= s.TextureBytes,
                    "loop " + loop + " has more than loop " + Settled + ":\n" + census + "\n" + s);
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} loops in {1:0.0} s, {2} frames", Loops, clock.Elapsed.TotalSeconds, host.Engine.Clock.FrameCount));
        Assert.DoesNotContain(log.Lines, Monkey.IsFault);

        // The captures of earlier candies are let go: only the last one is held, for replay.
        GC.Collect();
        // Objects with finalizers survive the first collection until those have run; the second
        // one can then free them.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var held = captures.Count(w => w.TryGetTarget(out _));
        output.WriteLine("captures still held after a collection: " + held + " of " + captures.Count);
        Assert.True(held <= 2, held + " captures of earlier candies are still held");
    }

    /// <summary>Home, Play, a shape, a stick, a flavour, the machine, the cotton, a sticker and a bag, eaten up, and Home.</summary>
    static void Loop(HeadlessHost host)
    {
        // RunUntil returns false when its limit runs out, so a step that hangs fails here with its
        // name and not somewhere further on.
        Assert.True(host.RunUntil(() => TestGame.CoverState == "Open" && host.Find("ButtonPlay") != null, 600), "home never opened");
        host.Tap("ButtonPlay");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay && host.Find("ShapeButton1") != null && TestGame.CoverState == "Open", 600), "no shapes");
        host.Seconds(1.5);
        var gameplay = MakingSteps.Controller(host);
        host.Tap("ShapeButton1");
        // Waiting for the old screen to be gone, as well as for the new one to exist, keeps the
        // next tap from falling into the change between them.
        Assert.True(host.RunUntil(() => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600), "no sticks");
        // Buttons are numbered from 1, so this is stick 0, which like flavour 0 is unlocked at
        // first launch.
        host.Tap("StickButton1");
        Assert.True(host.RunUntil(() => host.Find("FlavorScreen") != null && host.Find("StickScreen") == null, 600), "no flavours");
        host.Tap("FlavorButton1");
        Assert.True(host.RunUntil(() => gameplay.ButtonMachineOn.enabled, 1200), "the switch never came on");
        host.Tap("ButtonMachineOn");
        Assert.True(host.RunUntil(() => gameplay.cottonStick.gameObject.activeSelf, 200));
        host.Seconds(1);
        MakingSteps.Spin(host, gameplay.cottonStick, 14);
        Assert.True(host.RunUntil(() => gameplay.GamePhase == 10, 900), "never decorating");
        host.Seconds(1);
        var menu = gameplay.decorationsMenu!;
        DecoratingSteps.OpenGroup(host, 1);
        DecoratingSteps.TapItem(host, menu, 0);
        host.Seconds(0.5);
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        // Group 4 is the bags, opened only after ButtonNext has moved the menu on.
        DecoratingSteps.OpenGroup(host, 4);
        DecoratingSteps.TapItem(host, menu, 0);
        host.Seconds(0.6);
        host.Tap("ButtonNext");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay2, 600), "never eating");
        host.Seconds(1.5);
        var eat = host.Engine.FindObjectOfType<GamepalyEatCotton>()!;
        var lastBite = Vector2.Zero;
        // lastBite is passed by reference and so carries over from one call to the next. The cap
        // of 3600 calls ends a candy that is never finished, and the NotNull check then reports
        // it.
        for (var frames = 0L; host.Find("EndMenu") == null && frames < 3600; frames++) Monkey.EatUp(host, eat, ref lastBite);
        Assert.NotNull(host.Find("EndMenu"));
        host.Seconds(0.5);
        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 600), "never home");
        host.Seconds(2);
    }

    static Census Count(HeadlessHost host, CountingAudio audio)
    {
        var engine = host.Engine;
        // Compared by reference, so a texture shown by several images counts once and two textures
        // with equal content count twice.
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var c in engine.LiveComponents)
            if (c is RawImage raw)
            {
                if (raw.texture != null) textures.Add(raw.texture);
                foreach (var t in raw.MaterialTextures.Values) textures.Add(t);
            }
        // These two are held by static fields and may be on no live image, so the walk above could
        // miss them.
        foreach (var t in new[] { CaptureCottonStickImg.cottonStickFinished, CaptureCottonStickImg.cottonStickToys })
            if (t != null) textures.Add(t);
        return new Census(engine.CountObjects(), engine.LiveComponents.Count, engine.Routines.RunningCount, engine.Routines.ScheduledCount,
            audio.Live, textures.Count, textures.Sum(t => (long)t.Pixels.Length));
    }
}
