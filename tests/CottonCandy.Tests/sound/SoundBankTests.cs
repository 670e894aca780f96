using CottonCandy.Sound;

namespace CottonCandy.Tests.Sound;

[Collection("Game")]
public class SoundBankTests
{
    private const float NearZero = 1e-3f;

    // Rough lengths in seconds the game's timing expects of each clip.
    public static TheoryData<string, double, double> Clips => new()
    {
        { "gameplayMusic", 24, 32 },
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

    public static TheoryData<string> Loops => new() { "gameplayMusic", "CottonMachine" };

    [Fact]
    public void The_table_covers_exactly_the_banks_names_in_order()
    {
        Assert.Equal(Clips.Select(row => (string)row[0]), SoundBank.Names);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_clean_pcm_of_a_sensible_length(string name, double minSeconds, double maxSeconds)
    {
        float[] samples = SoundBank.Render(name);

        double seconds = (double)samples.Length / SoundBank.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f, $"{name} has a sample {s}"));
        Assert.True(samples.Max(Math.Abs) > 0.05f, $"{name} is nearly silent");
        Assert.Equal(samples, SoundBank.Render(name));
        if (!SoundBank.IsLoop(name))
        {
            Assert.InRange(samples[0], -NearZero, NearZero);
            Assert.InRange(samples[^1], -NearZero, NearZero);
        }
        Assert.InRange(SoundBank.Volume(name), 0.05f, 1f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_bends_across_its_seam_no_more_than_it_does_around_it(string name)
    {
        Assert.True(SoundBank.IsLoop(name));
        float[] s = SoundBank.Render(name);
        static float Bend(float before, float at, float after) => Math.Abs(before - 2f * at + after);

        // A click is a kink: the seam's curvature stands out against the curvature of the audio around it.
        const int around = 512;
        double typical = 0;
        for (int i = 1; i < around; i++)
        {
            typical += Bend(s[i - 1], s[i], s[i + 1]) + Bend(s[^(i + 2)], s[^(i + 1)], s[^i]);
        }
        typical /= 2 * (around - 1);
        float seam = Bend(s[^2], s[^1], s[0]);

        Assert.True(seam <= typical, $"{name} bends {seam} at its seam; around it {typical}");
    }

    [Fact]
    public void Only_the_music_and_the_machine_hum_loop()
    {
        Assert.Equal(["gameplayMusic", "CottonMachine"], SoundBank.Names.Where(SoundBank.IsLoop));
    }

    [Fact]
    public void Every_effect_peaks_below_the_musics_loudest_notes_even_at_its_volume()
    {
        float music = SoundBank.Render("gameplayMusic").Max(Math.Abs);
        Assert.Equal(1f, SoundBank.Volume("gameplayMusic"));

        foreach (string name in SoundBank.Names.Where(n => n != "gameplayMusic"))
        {
            float peak = SoundBank.Render(name).Max(Math.Abs);
            Assert.True(peak < music, $"{name} peaks at {peak}, the music at {music}");
            Assert.True(peak * SoundBank.Volume(name) < music * 0.8f, $"{name} is played too loud");
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("buttonclick")]
    [InlineData("Explosion")]
    public void An_unknown_name_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => SoundBank.Render(name));
    }
}
