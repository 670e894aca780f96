/*
 * Checks the game's sounds as raw samples, without starting the game. The table of clip lengths
 * drives the main theory and is itself compared with the bank's list of names. Short clips come
 * whole from SoundBank.Render, while the music is pulled through MusicStream, so Read and
 * AcrossSeam hide that difference from the tests. The remaining tests cover the loop seams, the
 * music's independence from how it is read, its variety, its memory use and the refusal of unknown
 * names.
 */
using CottonCandy.Sound;
using CottonCandy.Sound.Synth;

namespace CottonCandy.Tests.Sound;

[Collection("Game")]
public class SoundBankTests
{
    private const float NearZero = 1e-3f;

    // Rough lengths in seconds the game's timing expects of each clip.
    public static TheoryData<string, double, double> Clips => new()
    {
        { "gameplayMusic", 180, 190 },
        { "ButtonClick", 0.05, 0.15 },
        { "PopUpShow", 0.1, 0.35 },
        { "PopUpHide", 0.1, 0.35 },
        { "SelectStick", 0.3, 0.6 },
        { "SelectFlavor", 0.3, 0.6 },
        { "SelectDecoration", 0.3, 0.6 },
        { "ShowShelf", 0.25, 0.6 },
        { "MenuHide", 0.15, 0.45 },
        { "CottonMachine", 1.5, 3 },
        { "EatingCompleted", 1.5, 2 },
        { "InsertSugar", 0.7, 1.3 },
        { "Bite", 0.12, 0.3 },
        { "MachineOn", 0.35, 0.7 },
        { "CottonDone", 0.6, 1 },
        { "Coins", 0.4, 0.8 },
        { "UnlockedDecoration", 0.8, 1.3 },
        { "ShowDecorationMenu", 0.3, 0.8 },
        { "HideDecorationMenu", 0.3, 0.8 },
    };


    [Fact]
    public void The_table_covers_exactly_the_banks_names_in_order()
    {
        // Assert.Equal compares the two sequences item by item, so a clip that is added, removed
        // or moved in the bank needs the same change in the table above.
        Assert.Equal(Clips.Select(row => (string)row[0]), SoundBank.Names);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_clean_pcm_of_a_sensible_length(string name, double minSeconds, double maxSeconds)
    {
        // The music, three minutes, is read as the game plays it: from its stream.
        float[] samples = SoundBank.IsStreamed(name) ? Read(new MusicStream(), MusicComposer.LoopSamples) : SoundBank.Render(name);

        double seconds = (double)samples.Length / SoundBank.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f, $"{name} has a sample {s}"));
        Assert.True(samples.Max(Math.Abs) > 0.05f, $"{name} is nearly silent");
        // A second render must match the first sample for sample, which rules out unseeded
        // randomness in a recipe. The music gets its own repeatability test below.
        if (!SoundBank.IsStreamed(name)) Assert.Equal(samples, SoundBank.Render(name));
        // A one-shot that starts or ends away from zero would jump from or to silence and click. A
        // loop runs from its last sample into its first, so it is judged at its seam instead.
        if (!SoundBank.IsLoop(name))
        {
            Assert.InRange(samples[0], -NearZero, NearZero);
            Assert.InRange(samples[^1], -NearZero, NearZero);
        }
        Assert.InRange(SoundBank.Volume(name), 0.05f, 1f);
    }

    static float[] Read(MusicStream stream, int count)
    {
        var samples = new float[count];
        stream.Read(samples);
        return samples;
    }

    /// <summary>A little before and after the loop's seam, as one stretch.</summary>
    static float[] AcrossSeam(string name, int around)
    {
        // Either branch returns 2 * around samples, with the last one before the seam at index
        // around - 1 and the first one after it at index around.
        if (!SoundBank.IsStreamed(name))
        {
            var s = SoundBank.Render(name);
            return [.. s[^around..], .. s[..around]];
        }
        // Starting a stream at the final bar gives the end of the music without reading the
        // minutes before it; a fresh stream then supplies the opening.
        var end = Read(new MusicStream(MusicComposer.Bars - 1), MusicComposer.SamplesPerBar);
        return [.. end[^around..], .. Read(new MusicStream(), around)];
    }

    [Theory]
    [InlineData("gameplayMusic")]
    [InlineData("CottonMachine")]
    public void A_loop_bends_across_its_seam_no_more_than_it_does_around_it(string name)
    {
        Assert.True(SoundBank.IsLoop(name));
        const int around = 512;
        float[] s = AcrossSeam(name, around);
        // This is the size of the second difference: 0 for a straight run such as 0, 0.5, 1, and 2
        // for the spike 0, 1, 0.
        static float Bend(float before, float at, float after) => Math.Abs(before - 2f * at + after);

        // A click is a kink: the seam's curvature stands out against the curvature of the audio around it.
        double typical = 0;
        for (int i = 1; i < s.Length - 1; i++)
        {
            typical += Bend(s[i - 1], s[i], s[i + 1]);
        }
        // The first and last samples lack a neighbour, so 1024 samples give 1022 bends to average.
        typical /= s.Length - 2;
        // The bend is centred on the last sample before the seam: indexes 510 and 511 lie before
        // it and 512 after it.
        float seam = Bend(s[around - 2], s[around - 1], s[around]);

        Assert.True(seam <= typical, $"{name} bends {seam} at its seam; around it {typical}");
    }

    [Fact]
    public void The_music_is_the_same_however_it_is_read_and_from_wherever_it_starts()
    {
        // Whole bars, then odd pieces that cross bar ends, then a stream started at bar 2.
        var whole = Read(new MusicStream(), 3 * MusicComposer.SamplesPerBar);
        var pieces = new MusicStream();
        var chunked = new float[whole.Length];
        // The piece sizes run 1000, 7001, 9116 and so on. The remainder plus one keeps them
        // between 1 and 9973, so the loop always advances, and Math.Min trims the last piece to
        // what is left.
        for (int at = 0, n = 1000; at < chunked.Length; at += n, n = n * 7 % 9973 + 1)
        {
            pieces.Read(chunked.AsSpan(at, Math.Min(n, chunked.Length - at)));
        }
        Assert.Equal(whole, chunked);
        // Three bars less the first two leaves one bar, which must equal what a stream started at
        // bar 2 yields first.
        Assert.Equal(whole[(2 * MusicComposer.SamplesPerBar)..], Read(new MusicStream(2), MusicComposer.SamplesPerBar));
    }

    [Fact]
    public void The_music_goes_three_minutes_before_any_bar_comes_again()
    {
        // Any two bars that sounded the same would be a repeat heard within one time round.
        var stream = new MusicStream();
        // Maps the hash of a bar's bytes to the bar's number. HashCode is seeded per process, so
        // these values mean something within this run alone.
        var seen = new Dictionary<int, int>();
        var bar = new float[MusicComposer.SamplesPerBar];
        for (int b = 0; b < MusicComposer.Bars; b++)
        {
            stream.Read(bar);
            var hash = new HashCode();
            hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(bar.AsSpan()));
            Assert.False(seen.TryGetValue(hash.ToHashCode(), out var first), $"bar {b} sounds as bar {first} did");
            seen[hash.ToHashCode()] = b;
        }
        Assert.True(MusicComposer.LoopSamples / (double)SoundBank.SampleRate >= 180);
    }

    [Fact]
    public void Playing_the_music_never_holds_more_than_a_few_bars()
    {
        // Composing it and streaming a whole time round allocate less, all told, than 16 MB; the whole piece would be 32 MB.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter grows with each allocation on this thread and does not fall when memory is
        // collected, so short-lived garbage counts too. The one buffer is reused to keep the
        // test's own share small.
        var score = MusicComposer.Compose();
        var stream = new MusicStream();
        var buffer = new float[8192];
        for (int read = 0; read < MusicComposer.LoopSamples; read += buffer.Length)
        {
            stream.Read(buffer);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(score.Count > 1000, $"{score.Count} notes");
        Assert.True(allocated < 16L << 20, $"{allocated} bytes");
    }

    [Fact]
    public void Only_the_music_and_the_machine_hum_loop()
    {
        Assert.Equal(["gameplayMusic", "CottonMachine"], SoundBank.Names.Where(SoundBank.IsLoop));
    }

    [Theory]
    [InlineData("")]
    [InlineData("buttonclick")]
    [InlineData("Explosion")]
    public void An_unknown_name_is_refused(string name)
    {
        // Lookup is case-sensitive: "buttonclick" is refused although "ButtonClick" exists.
        // Assert.Throws wants exactly ArgumentException, so a derived exception type would fail
        // here.
        Assert.Throws<ArgumentException>(() => SoundBank.Render(name));
    }
}
