namespace CottonCandy.Platform.Audio;

/// <summary>One sounding clip on the output device.</summary>
public interface IVoice
{
    void SetVolume(float volume);
    void Stop();

    /// <summary>Once a frame while the clip plays: a voice still waiting for its clip's samples starts when they are there.</summary>
    void Update() { }
}

/// <summary>The sound output. Without a device the silent backend keeps the same logic going.</summary>
public interface IAudioBackend
{
    IVoice Start(AudioClip clip, float volume, bool loop);
}

public sealed class SilentAudio : IAudioBackend
{
    sealed class Voice : IVoice
    {
        public void SetVolume(float volume) { }
        public void Stop() { }
    }

    public IVoice Start(AudioClip clip, float volume, bool loop) => new Voice();
}

public static class AudioOutput
{
    public static IAudioBackend Backend { get; set; } = new SilentAudio();
}
