using CottonCandy.Data;
using CottonCandy.Platform.Audio;
using CottonCandy.Sound;
using Xunit.Abstractions;

namespace CottonCandy.Tests.Sound;

[Collection("Game")]
public class SoundLevelsTests(ITestOutputHelper output)
{
    /// <summary>Every source of the sound manager with the level it plays at: its samples times its volume and its group's gain.</summary>
    static List<(string Name, float[] Samples, bool Loop)> AsPlayed(bool calm)
    {
        var host = TestGame.New().Start("Intro");
        host.Frames();
        var manager = SoundManager.Instance!;
        ParentSettings.SetCalm(calm);
        manager.ApplyVolumes();
        var sources = new List<AudioSource> { manager.gameplayMusic! };
        sources.AddRange(manager.transform.Children.Select(c => c.gameObject.GetComponent<AudioSource>()!));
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

    [Fact]
    public void Table()
    {
        var normal = AsPlayed(calm: false);
        var calm = AsPlayed(calm: true);
        output.WriteLine("| sound | LUFS | dBTP | calm LUFS |");
        for (var i = 0; i < normal.Count; i++)
        {
            var (name, samples, loop) = normal[i];
            output.WriteLine($"| {name} | {LoudnessMeter.Integrated(samples, SoundBank.SampleRate, loop):0.0} | {LoudnessMeter.TruePeak(samples, loop):0.0} | {LoudnessMeter.Integrated(calm[i].Samples, SoundBank.SampleRate, loop):0.0} |");
        }
    }
}
