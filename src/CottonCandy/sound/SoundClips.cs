using System.Runtime.CompilerServices;
using CottonCandy.Platform.Audio;

namespace CottonCandy.Sound;

/// <summary>
/// Each synthesized clip is made once per run and shared. One worker, started when the game's
/// code is loaded, composes the music's notes (the music itself is made as it plays) and then makes
/// every effect in the bank's order, so that the first frame never waits for sound; a clip played
/// before the worker reached it is made by its player.
/// </summary>
public static class SoundClips
{
    static readonly Dictionary<string, AudioClip> clips = SoundBank.Names.ToDictionary(n => n, SoundBank.Clip, StringComparer.Ordinal);

    static int started;

    public static AudioClip Get(string name) =>
        clips.TryGetValue(name, out var clip) ? clip : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));

    /// <summary>Starts the worker once; returns at once.</summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        new Thread(MakeAll) { IsBackground = true, Name = "Sound synthesis" }.Start();
    }

    static void MakeAll()
    {
        // The music's notes first: its stream makes the sound itself as it plays.
        try { MusicStream.Prepare(); }
        catch (Exception) { }
        foreach (var name in SoundBank.Names)
        {
            // A clip that fails keeps its error for whoever plays it.
            try { if (!clips[name].IsStreamed) _ = clips[name].Samples; }
            catch (Exception) { }
        }
    }

#pragma warning disable CA2255 // The game's own assembly: the earliest moment to start, before Main.
    [ModuleInitializer]
    internal static void StartEarly() => Prepare();
#pragma warning restore CA2255
}
