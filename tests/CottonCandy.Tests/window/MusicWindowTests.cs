using CottonCandy.Data;
using CottonCandy.Sound.Synth;

namespace CottonCandy.Tests.Window;

/// <summary>
/// The music as the game really plays it, captured by OpenAL Soft's wave writer over the road from
/// home to spun cotton and on, past the point where the three-minute piece comes round.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class MusicWindowTests
{
    const int Seed = 5;

    // About 45 s of road, then the game idles until well past the loop point (183 s into the music).
    const string Road = """
        wait 5.5
        tap ButtonPlay
        wait 3.5
        tap ShapeButton1
        wait 5
        tap StickButton3
        wait 6
        tap FlavorButton1
        wait 16
        tap ButtonMachineOn
        wait 6
        drag -80 -250 -80 -720 0.6
        drag -80 -720 -300 -720 1
        drag -300 -720 150 -720 1
        wait 150
        """;

    static readonly double Piece = MusicComposer.LoopSamples / (double)Mix.SampleRate;

    /// <summary>Starts the road with the given switches, its sound going to a file.</summary>
    static (GameProcess Game, string Wav) Start(int soundOn)
    {
        var game = new GameProcess(Road);
        var store = game.OpenStore();
        store.SetInt(PreferenceKeys.SoundOn, soundOn);
        store.SetInt(PreferenceKeys.MusicOn, 1);
        store.Save();
        var wav = Path.Combine(game.DataFolder, "out.wav");
        var conf = Path.Combine(game.DataFolder, "alsoft.conf");
        File.WriteAllText(conf, "[general]\ndrivers=wave\n[wave]\nfile=" + wav + "\n");
        game.Environment["ALSOFT_CONF"] = conf;
        game.Environment["ALSOFT_DRIVERS"] = "wave";
        game.Start("--seed", Seed.ToString());
        return (game, wav);
    }

    static WaveFile Finish(GameProcess game, string wav)
    {
        game.Finish(TimeSpan.FromSeconds(300));
        Assert.True(game.ExitCode == 0, game.Report);
        Assert.True(File.Exists(wav), "no sound was written; " + game.Report);
        var sound = WaveFile.Load(wav);
        AssertStartsWithHome(game, sound);
        return sound;
    }

    /// <summary>
    /// The first note sounds as the home screen shows: by the game's own log, not a fixed time, as a
    /// busy machine reaches home later. The wave writer opens after the process starts, so a moment
    /// of the capture is never later than the same moment counted from the start.
    /// </summary>
    static void AssertStartsWithHome(GameProcess game, WaveFile sound)
    {
        var home = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(game.LogFile), @"Scene HomeScene first drawn (\d+) ms");
        Assert.True(home.Success, "the home screen was never drawn; " + game.Report);
        var shown = double.Parse(home.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) / 1000;
        var start = sound.FirstAbove(1e-4f);
        Assert.True(start <= shown + 1, $"the music did not start with the home screen: at {start:0.00} s, home shown at {shown:0.00} s");
    }

    [WindowFact]
    [Trait(TestCategory.Name, TestCategory.Long), Trait(TestCategory.Minutes, "4")]
    public void The_music_comes_round_without_a_click_the_same_each_run_and_no_effect_clips()
    {
        // Two runs with the effects muted hear the music alone; one with everything on hears the road.
        var runs = new[] { Start(soundOn: 0), Start(soundOn: 0), Start(soundOn: 1) };
        try
        {
            var sounds = runs.Select(r => Finish(r.Game, r.Wav)).ToArray();
            var (first, second, road) = (sounds[0], sounds[1], sounds[2]);
            runs[0].Game.Check(() => AssertCleanSeam(first));
            runs[1].Game.Check(() => AssertSameMusic(first, second));
            runs[2].Game.Check(() => AssertNothingClips(road));
        }
        finally
        {
            foreach (var (game, _) in runs) game.Dispose();
        }
    }

    /// <summary>Where the music starts: its first sample that is not silent.</summary>
    static int MusicStart(WaveFile sound)
    {
        var start = sound.FirstAbove(1e-4f);
        Assert.True(start != null, "no music");
        return (int)Math.Round(start!.Value * sound.SampleRate);
    }

    static void AssertCleanSeam(WaveFile music)
    {
        var s = music.Samples;
        var start = MusicStart(music);
        var seam = start + (int)Math.Round(Piece * music.SampleRate);
        Assert.True(seam + music.SampleRate < s.Length, $"the capture ends at {music.Length:0.0} s, before the music came round at {seam / (double)music.SampleRate:0.0} s");

        // The music's own largest step, away from the seam, against the largest step within 10 ms of it.
        int near = music.SampleRate / 100;
        float own = 0, atSeam = 0;
        for (var i = start + 1; i < seam + music.SampleRate; i++)
        {
            var step = Math.Abs(s[i] - s[i - 1]);
            if (Math.Abs(i - seam) <= near) atSeam = Math.Max(atSeam, step);
            else own = Math.Max(own, step);
        }
        Assert.True(atSeam <= own, $"a step of {atSeam} at the loop point; the music's largest elsewhere is {own}");
        // And it goes on playing through it.
        for (var t = seam / (double)music.SampleRate - 1; t < seam / (double)music.SampleRate + 1; t += 0.25)
            Assert.True(music.Peak(t, t + 0.25) > 0.005f, $"the music paused at {t:0.00} s");
    }

    static void AssertSameMusic(WaveFile a, WaveFile b)
    {
        Assert.Equal(a.SampleRate, b.SampleRate);
        int fromA = MusicStart(a), fromB = MusicStart(b);
        // Up to the later part of the idle: both runs still play there.
        var count = Math.Min(a.Samples.Length - fromA, b.Samples.Length - fromB) - a.SampleRate;
        Assert.True(count > (Piece + 1) * a.SampleRate, "the runs were too short to compare a time round");
        for (var i = 0; i < count; i++)
        {
            var (x, y) = (a.Samples[fromA + i], b.Samples[fromB + i]);
            Assert.True(Math.Abs(x - y) <= 1e-4f, $"the runs differ {i / (double)a.SampleRate:0.000} s into the music: {x} and {y}");
        }
    }

    static void AssertNothingClips(WaveFile road)
    {
        var peak = road.Peak(0, road.Length);
        Assert.True(peak > 0.05f, "the road was nearly silent: " + peak);
        Assert.True(peak < 0.99f, $"the road clips: a peak of {peak}");
    }
}
