using Microsoft.Xna.Framework.Audio;
using CottonCandy.Platform.Audio;

namespace CottonCandy.Platform.Desktop;

/// <summary>One playing clip on the sound device.</summary>
public sealed class DesktopVoice(SoundEffectInstance instance) : IVoice
{
    bool released;

    public void SetVolume(float volume)
    {
        if (!released) instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Stop()
    {
        if (released) return;
        released = true;
        instance.Stop();
        instance.Dispose();
    }

    /// <summary>Disposes the instance once it has played out; true when it is gone.</summary>
    internal bool ReleaseIfFinished()
    {
        if (released) return true;
        if (instance.State != SoundState.Stopped) return false;
        Stop();
        return true;
    }
}
