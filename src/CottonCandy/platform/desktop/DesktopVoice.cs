using Microsoft.Xna.Framework.Audio;
using CottonCandy.Platform.Audio;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// One playing clip on the sound device. A voice whose sound is still being made waits for
/// it and starts then, from the clip's beginning.
/// </summary>
public sealed class DesktopVoice : IVoice
{
    readonly Func<bool> ready;
    readonly Func<float, SoundEffectInstance?> open;
    SoundEffectInstance? instance;
    float volume;
    bool waiting;
    bool released;

    /// <summary>Opens the sound on the device now when it is <paramref name="ready"/>, else at the first update that finds it so.</summary>
    public DesktopVoice(float volume, Func<bool> ready, Func<float, SoundEffectInstance?> open)
    {
        this.ready = ready;
        this.open = open;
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
        if (!waiting || released || !ready()) return;
        waiting = false;
        instance = open(volume);
    }

    public void Stop()
    {
        if (released) return;
        released = true;
        waiting = false;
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
