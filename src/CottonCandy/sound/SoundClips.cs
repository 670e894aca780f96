using System.Collections.Concurrent;
using CottonCandy.Platform.Audio;

namespace CottonCandy.Sound;

/// <summary>Each synthesized clip is made once per run and shared.</summary>
public static class SoundClips
{
    static readonly ConcurrentDictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name) => clips.GetOrAdd(name, n => new AudioClip(n, SoundBank.Render(n), SoundBank.SampleRate));

    /// <summary>Makes every clip on worker threads, so the first scenes never wait for sound.</summary>
    public static void Prepare() => Parallel.ForEach(SoundBank.Names, n => Get(n));
}
