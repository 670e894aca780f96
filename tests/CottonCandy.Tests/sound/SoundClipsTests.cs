/*
 * Follows a sound from its recipe to the moment a voice opens. The first tests build AudioClip
 * directly, from a recipe or from finished samples, and the next compares the clips shared through
 * SoundClips with what SoundBank produces. The last three cover sounds that are asked to play
 * before they are ready, once through a running game and twice through DesktopVoice with a
 * hand-set ready flag.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Audio;
using CottonCandy.Platform.Desktop;
using CottonCandy.Sound;
using CottonCandy.Sound.Synth;

namespace CottonCandy.Tests.Sound;

[Collection("Game")]
public class SoundClipsTests
{
    [Fact]
    public void A_clip_from_a_recipe_is_made_once_by_whoever_reads_it_first_and_shared()
    {
        var made = 0;
        var clip = new AudioClip("Test", () =>
        {
            Interlocked.Increment(ref made);
            // The pause keeps the recipe running long enough for other threads to ask for the
            // samples meanwhile; a clip without locking would then count more than one making.
            Thread.Sleep(20);
            return new float[4410];
        }, 44100);
        Assert.False(clip.IsReady);

        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);

        Assert.Equal(1, made);
        Assert.True(clip.IsReady);
        Assert.All(seen, s => Assert.Same(clip.Samples, s));
        // 4410 samples at 44100 per second last 0.1 seconds.
        Assert.Equal(0.1, clip.Length, 6);
    }

    [Fact]
    public void A_clip_given_its_samples_is_ready()
    {
        var samples = new float[10];
        var clip = new AudioClip("Given", samples, 10);
        Assert.True(clip.IsReady);
        Assert.Same(samples, clip.Samples);
        Assert.Equal(1.0, clip.Length);
    }

    [Fact]
    public void Every_clip_of_the_run_is_shared_and_sounds_as_the_bank_renders_it()
    {
        SoundClips.Prepare();
        foreach (var name in SoundBank.Names)
        {
            var clip = SoundClips.Get(name);
            Assert.Same(clip, SoundClips.Get(name));
            Assert.Equal(name, clip.name);
            Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
            if (clip.IsStreamed)
            {
                // Two readers make the same music, a bar in.
                var (a, b) = (new float[MusicComposer.SamplesPerBar + 100], new float[MusicComposer.SamplesPerBar + 100]);
                // Each reader keeps its own position, so the second starts from the beginning
                // again. The extra 100 samples carry both across a bar's end.
                clip.OpenReader().Read(a);
                clip.OpenReader().Read(b);
                Assert.Equal(a, b);
                Assert.Equal(MusicComposer.LoopSamples, clip.SampleCount);
                // A streamed clip knows its length but refuses to hand over its samples as one
                // array.
                Assert.Throws<InvalidOperationException>(() => clip.Samples);
            }
            else Assert.Equal(SoundBank.Render(name), clip.Samples);
        }
        Assert.Throws<ArgumentException>(() => SoundClips.Get("Explosion"));
    }

    [Fact]
    public void A_short_sound_played_before_it_is_made_still_plays_for_its_whole_length()
    {
        var host = TestGame.New().Start("Intro");
        var source = new GameObject("Late").AddComponent<AudioSource>();
        // Half a second of samples: still playing after 0.4 seconds, finished after 0.6.
        source.clip = new AudioClip("Late", () => new float[SoundBank.SampleRate / 2], SoundBank.SampleRate);
        Assert.False(source.clip.IsReady);
        source.Play();
        host.Seconds(0.4);
        Assert.True(source.isPlaying);
        host.Seconds(0.2);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_voice_waiting_for_its_sound_opens_once_it_is_there_at_the_latest_volume()
    {
        var ready = false;
        var opened = new List<float>();
        // The second argument is polled for readiness and the third opens the device voice at a
        // given volume. Returning null lets the test count openings without a device.
        var voice = new DesktopVoice(0.5f, () => ready, v => { opened.Add(v); return null; });
        voice.Update();
        voice.SetVolume(0.3f);
        Assert.Empty(opened);

        ready = true;
        voice.Update();
        // The second update after the sound is ready must not open the voice again, so the list
        // holds a single entry, at 0.3 and not the initial 0.5.
        voice.Update();
        Assert.Equal([0.3f], opened);
    }

    [Fact]
    public void A_voice_with_its_sound_there_opens_at_once_and_one_stopped_while_waiting_never_does()
    {
        var opened = 0;
        // No Update is called here: the constructor itself has to open a voice whose sound is
        // ready.
        _ = new DesktopVoice(1f, () => true, _ => { opened++; return null; });
        Assert.Equal(1, opened);

        var ready = false;
        var waiting = new DesktopVoice(1f, () => ready, _ => { opened++; return null; });
        waiting.Stop();
        ready = true;
        waiting.Update();
        Assert.Equal(1, opened);
    }
}
