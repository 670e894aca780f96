using CottonCandy.Data;

namespace CottonCandy.Tests.Window;

/// <summary>What the game really plays, written to a file by OpenAL Soft's wave writer instead of a sound card.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public class SoundWindowTests
{
    const float Silence = 0.01f;

    /// <summary>Runs the script with the given stored switches and returns what came out of the speakers.</summary>
    static WaveFile Listen(string script, int? soundOn = null, int? musicOn = null)
    {
        using var game = new GameProcess(script);
        var store = game.OpenStore();
        if (soundOn is { } s) store.SetInt(PreferenceKeys.SoundOn, s);
        if (musicOn is { } m) store.SetInt(PreferenceKeys.MusicOn, m);
        store.Save();
        var wav = Path.Combine(game.DataFolder, "out.wav");
        var conf = Path.Combine(game.DataFolder, "alsoft.conf");
        File.WriteAllText(conf, "[general]\ndrivers=wave\n[wave]\nfile=" + wav + "\n");
        game.Environment["ALSOFT_CONF"] = conf;
        game.Environment["ALSOFT_DRIVERS"] = "wave";
        game.Run();
        Assert.True(game.ExitCode == 0, game.Report);
        Assert.True(File.Exists(wav), "no sound was written; " + game.Report);
        return WaveFile.Load(wav);
    }

    // Home, once the art has been rasterized in the background: a busy start would make the fade's frames uneven.
    const string AtHome = "await ButtonSound 30\nwait 7\n";

    [WindowFact]
    public void The_music_plays_from_the_start_and_fades_out_in_about_ten_frames()
    {
        // The fade steps once a frame, so a machine busy with something else can squeeze it into one
        // mixing period: a missing fade shows in every listen, a busy moment not in three running.
        var faults = new List<string>();
        for (var listen = 0; listen < 3; listen++)
        {
            var fault = FadeFault(Listen(AtHome + "tap ButtonSound\nwait 2\n"));
            if (fault is null) return;
            faults.Add(fault);
        }
        Assert.Fail(string.Join("; ", faults));
    }

    /// <summary>What is wrong with music that should play from the start and fade out at the end, or null.</summary>
    static string? FadeFault(WaveFile sound)
    {
        var start = sound.FirstAbove(Silence);
        if (start is not < 2.5) return "no music at the start";
        // The music is quiet (about -29 LUFS, peaks near 0.06), so its end is looked for near digital
        // silence: at the click's threshold the tail of a ten-frame ramp would already count as silent.
        var end = sound.LastAbove(Silence / 10);
        if (sound.Length - end <= 1.5) return "the music did not stop";
        // Steady music, then a ramp of about ten frames at 60 a second down to silence.
        var windows = Enumerable.Range(0, 45).Select(i => sound.Peak(end - 1.2 + i * 0.02, end - 1.18 + i * 0.02)).OrderBy(p => p).ToList();
        var level = windows[windows.Count / 2];
        if (level <= 0.05f) return "the music was too quiet: " + level;
        if (sound.Peak(end - 0.3, end - 0.2) <= 0.6f * level) return "the music fell silent too early";
        if (sound.Peak(end - 0.03, end) >= 0.35f * level) return "the music stopped at once instead of fading";
        for (var t = start.Value; t < end - 0.3; t += 0.25)
            if (sound.Peak(t, t + 0.25) <= Silence) return $"the music paused at {t:0.00} s";
        return null;
    }

    [WindowTheory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_tap_clicks_only_with_sound_on(int soundOn, bool heard)
    {
        var sound = Listen(AtHome + "tap ButtonPlay\nwait 0.6\n", soundOn, musicOn: 0);
        var first = sound.FirstAbove(Silence);
        Assert.Equal(heard, first != null);
        if (first is { } at)
        {
            // One short click, nothing else.
            Assert.True(sound.LastAbove(Silence) - at < 0.3, "more than a click was heard");
            // The wave writer runs from the start, and the tap comes after seven seconds of the game's
            // own time at home: a click before that was not the tap's, however busy the machine.
            Assert.True(at >= 7, "the click came before the tap, at " + at.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
    }
}
