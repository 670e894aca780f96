using CottonCandy.Data;
using CottonCandy.Platform.Audio;
using CottonCandy.Sound;
using Xunit.Abstractions;

namespace CottonCandy.Tests.Sound;

/// <summary>Every sound measured as the game plays it: its samples times its source's volume and its group's level.</summary>
[Collection("Game")]
public class SoundLevelsTests(ITestOutputHelper output)
{
    /// <summary>Where every effect sits, in LUFS (a mono channel); the music sits about six below.</summary>
    const double Target = -23;
    const double MusicBelow = 6;

    static List<(string Name, float[] Samples, bool Loop)> AsPlayed(bool calm, bool music = false)
    {
        var host = TestGame.New().Start("Intro");
        host.Frames();
        var manager = SoundManager.Instance!;
        ParentSettings.SetCalm(calm);
        manager.ApplyVolumes();
        IEnumerable<AudioSource> sources = music
            ? [manager.gameplayMusic!]
            : manager.transform.Children.Select(c => c.gameObject.GetComponent<AudioSource>()!);
        return sources.Select(s =>
        {
            var level = s.volume * s.gain;
            // Once round, read as the device is fed: through the clip's reader.
            var samples = new float[s.clip!.SampleCount];
            s.clip.OpenReader().Read(samples);
            for (var i = 0; i < samples.Length; i++) samples[i] *= level;
            return (s.clip.name, samples, s.loop);
        }).ToList();
    }

    static double Lufs((string, float[] Samples, bool Loop) sound) => LoudnessMeter.Integrated(sound.Samples, SoundBank.SampleRate, sound.Loop);

    [Fact]
    public void Every_effect_sits_within_3_LU_of_one_level_and_no_true_peak_passes_minus_1_dBTP()
    {
        var effects = AsPlayed(calm: false);
        Assert.Equal(SoundBank.Names.Skip(1), effects.Select(e => e.Name));
        output.WriteLine("| sound | LUFS | dBTP |");
        foreach (var effect in effects)
        {
            var (lufs, peak) = (Lufs(effect), LoudnessMeter.TruePeak(effect.Samples, effect.Loop));
            output.WriteLine($"| {effect.Name} | {lufs:0.0} | {peak:0.0} |");
            Assert.InRange(lufs, Target - 3, Target + 3);
            Assert.True(peak <= -1, $"{effect.Name} peaks at {peak:0.00} dBTP");
        }
    }

    [Fact]
    public void The_music_sits_about_6_LU_under_the_effects_with_its_peaks_below_minus_1_dBTP()
    {
        var music = AsPlayed(calm: false, music: true).Single();
        var lufs = Lufs(music);
        output.WriteLine($"music {lufs:0.00} LUFS, {LoudnessMeter.TruePeak(music.Samples, loop: true):0.00} dBTP");
        Assert.InRange(lufs, Target - MusicBelow - 1, Target - MusicBelow + 1);
        Assert.True(LoudnessMeter.TruePeak(music.Samples, loop: true) <= -1);
    }

    [Fact]
    public void Calm_mode_plays_each_effect_softer_by_its_share_and_the_bright_ones_softer_still()
    {
        var normal = AsPlayed(calm: false);
        var calm = AsPlayed(calm: true);
        for (var i = 0; i < normal.Count; i++)
        {
            var share = ParentSettings.CalmEffects * (SoundBank.IsBright(normal[i].Name) ? ParentSettings.CalmBright : 1f);
            var expected = Lufs(normal[i]) + 20 * Math.Log10(share);
            output.WriteLine($"| {normal[i].Name} | calm {Lufs(calm[i]):0.0} |");
            Assert.Equal(expected, Lufs(calm[i]), 0.2);
        }
    }

    public static TheoryData<float, float, double, double> Tones => new()
    {
        // A 1 kHz sine at full scale reads -3.01 LUFS on one channel (BS.1770's reference). The others
        // follow the standard's own 48 kHz filters: 10 kHz is 3.34 dB above 1 kHz, 20 Hz 13.97 dB below.
        { 1000f, 1f, -3.01, 0 },
        { 1000f, 0.1f, -23.01, -20 },
        { 10000f, 0.1f, -19.67, -20 },
        { 20f, 0.1f, -36.98, -20 },
    };

    [Theory]
    [MemberData(nameof(Tones))]
    public void The_meter_reads_known_tones(float hz, float amplitude, double lufs, double truePeak)
    {
        // Three seconds hold whole cycles of each, so the tone loops without a seam: a steady tone.
        var tone = Enumerable.Range(0, 3 * SoundBank.SampleRate).Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / SoundBank.SampleRate)).ToArray();
        Assert.Equal(lufs, LoudnessMeter.Integrated(tone, SoundBank.SampleRate, loop: true), 0.1);
        Assert.Equal(truePeak, LoudnessMeter.TruePeak(tone, loop: true), 0.1);
    }

    [Fact]
    public void The_true_peak_is_found_between_the_samples()
    {
        // A quarter of the rate, sampled 45 degrees off its crests: the samples reach 0.71, the wave 1.
        var tone = Enumerable.Range(0, 4000).Select(i => MathF.Sin(MathF.PI / 2 * i + MathF.PI / 4)).ToArray();
        Assert.Equal(-3.01, 20 * Math.Log10(tone.Max(Math.Abs)), 0.05);
        Assert.Equal(0, LoudnessMeter.TruePeak(tone, loop: true), 0.3);
    }

    [Fact]
    public void A_short_sound_is_measured_as_heard_alone_and_silence_does_not_count()
    {
        // 100 ms of a -20 dBFS tone reads about as its 400 ms blocks do: a quarter of the energy, 6 LU down.
        var rate = SoundBank.SampleRate;
        var burst = Enumerable.Range(0, rate / 10).Select(i => 0.1f * MathF.Sin(2 * MathF.PI * 1000 * i / rate)).ToArray();
        Assert.Equal(-29, LoudnessMeter.Integrated(burst, rate, loop: false), 0.5);
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Integrated(new float[rate], rate, loop: false));
    }
}
