using Microsoft.Xna.Framework.Audio;
using CottonCandy.Platform.Audio;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// One playing clip on the sound device. A voice whose sound is still being made waits for
/// it and starts then, from the clip's beginning. A streamed voice hands its feeder's made
/// buffers to the device once a frame; the worker, never the frame, makes them.
/// </summary>
public sealed class DesktopVoice : IVoice
{
    /// <summary>Buffers kept queued on the device (about a second of sound).</summary>
    const int Queued = 6;

    readonly Func<bool> ready;
    readonly Func<float, SoundEffectInstance?> open;
    readonly SampleFeeder? feeder;
    SoundEffectInstance? instance;
    float volume;
    bool waiting;
    bool released;

    /// <summary>Opens the sound on the device now when it is <paramref name="ready"/>, else at the first update that finds it so.</summary>
    public DesktopVoice(float volume, Func<bool> ready, Func<float, SoundEffectInstance?> open, SampleFeeder? feeder = null)
    {
        this.ready = ready;
        this.open = open;
        this.feeder = feeder;
        this.volume = volume;
        waiting = !ready();
        if (!waiting) instance = open(volume);
    }

    public void SetVolume(float volume)
    {
        this.volume = volume;
        if (!released && instance != null) instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Update()
    {
        if (released) return;
        if (waiting)
        {
            if (!ready()) return;
            waiting = false;
            instance = open(volume);
        }
        else if (feeder != null && instance is DynamicSoundEffectInstance stream) Feed(stream, feeder);
    }

    /// <summary>Queues made buffers until the device holds enough; the device copies each, so it goes straight back.</summary>
    internal static void Feed(DynamicSoundEffectInstance stream, SampleFeeder feeder)
    {
        while (stream.PendingBufferCount < Queued && feeder.TryTake(out var pcm))
        {
            stream.SubmitBuffer(pcm);
            feeder.Return(pcm);
        }
    }

    public void Stop()
    {
        if (released) return;
        released = true;
        waiting = false;
        feeder?.Dispose();
        if (instance is null) return;
        instance.Stop();
        instance.Dispose();
    }

    /// <summary>Disposes the instance once it has played out; true when it is gone.</summary>
    internal bool ReleaseIfFinished()
    {
        if (released) return true;
        if (waiting) return false;
        if (instance != null && instance.State != SoundState.Stopped) return false;
        Stop();
        return true;
    }
}
