using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using CottonCandy.Platform.Audio;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Plays clips through MonoGame's sound output: one sound per clip (16-bit mono PCM made
/// from its samples), one instance per voice. A streamed clip (the music) plays through a
/// dynamic instance fed from its own worker. With no usable device the game goes on silently.
/// </summary>
public sealed class DesktopAudio : IAudioBackend
{
    readonly ConditionalWeakTable<AudioClip, SoundEffect> sounds = new();
    readonly ConditionalWeakTable<AudioClip, Task<byte[]>> pcms = new();
    readonly List<DesktopVoice> voices = [];
    readonly SilentAudio silent = new();
    bool failed;

    /// <summary>The device's backend, or the silent one (with one log line) when there is no device.</summary>
    public static IAudioBackend Create()
    {
        var audio = new DesktopAudio();
        // Their lines are not ours; with every line asked for, they stay.
        if (!Log.Verbose) QuietAlsa.Apply();
        try
        {
            // Opening the device happens at the first sound; try it now so a missing device is known at start.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return audio;
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            Log.Problem("No audio device: playing silently (" + Reason(e) + ")");
            return audio.silent;
        }
    }

    static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException;

    static string Reason(Exception e) => e.InnerException is { } inner ? e.Message + ": " + inner.Message : e.Message;

    public IVoice Start(AudioClip clip, float volume, bool loop)
    {
        if (failed) return silent.Start(clip, volume, loop);
        Sweep();
        if (clip.IsStreamed)
        {
            var feeder = new SampleFeeder(clip.OpenReader(), clip.name);
            var stream = new DesktopVoice(volume, () => feeder.Ready > 0, v => OpenStream(clip, v, feeder), feeder);
            voices.Add(stream);
            return stream;
        }
        // A loop (the music: long) is made into PCM on a worker and starts a frame or two later, when
        // that is done; a short clip is made at once, so that it is heard whole.
        var pcm = sounds.TryGetValue(clip, out _) ? null : pcms.GetValue(clip, c => loop ? Task.Run(() => ToPcm(c)) : Task.FromResult(ToPcm(c)));
        var voice = new DesktopVoice(volume, () => pcm is null || pcm.IsCompleted, v => Open(clip, v, loop));
        voices.Add(voice);
        return voice;
    }

    /// <summary>The clip playing on the device, or null (and silence from here on) when there is no device.</summary>
    SoundEffectInstance? Open(AudioClip clip, float volume, bool loop)
    {
        if (failed) return null;
        try
        {
            var sound = sounds.GetValue(clip, MakeSound);
            var instance = sound.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            return instance;
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            return Lost(e);
        }
    }

    /// <summary>The streamed clip playing on the device, its first made buffers queued; null when there is no device.</summary>
    SoundEffectInstance? OpenStream(AudioClip clip, float volume, SampleFeeder feeder)
    {
        if (failed) return null;
        try
        {
            var instance = new DynamicSoundEffectInstance(Math.Clamp(clip.SampleRate, 8000, 48000), AudioChannels.Mono);
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            DesktopVoice.Feed(instance, feeder);
            instance.Play();
            return instance;
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            return Lost(e);
        }
    }

    SoundEffectInstance? Lost(Exception e)
    {
        failed = true;
        Log.Problem("No audio device: playing silently (" + Reason(e) + ")");
        AudioOutput.Backend = silent;
        return null;
    }

    SoundEffect MakeSound(AudioClip clip)
    {
        var pcm = pcms.TryGetValue(clip, out var made) ? made.GetAwaiter().GetResult() : ToPcm(clip);
        pcms.Remove(clip);
        return new SoundEffect(pcm, Math.Clamp(clip.SampleRate, 8000, 48000), AudioChannels.Mono);
    }

    /// <summary>16-bit mono PCM of the clip's samples.</summary>
    static byte[] ToPcm(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new byte[Math.Max(2, samples.Length * 2)];
        Pcm16.Write(samples, pcm);
        return pcm;
    }

    /// <summary>Frees the device's voices of clips that have finished.</summary>
    void Sweep()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
            if (voices[i].ReleaseIfFinished()) voices.RemoveAt(i);
    }
}
