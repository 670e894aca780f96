using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Audio;

/// <summary>
/// Plays one clip. Whether it is playing follows the game clock (a clip that is not
/// looped ends after its length), so the logic is the same with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>The level of the group the source belongs to (music, effects), multiplied into its volume.</summary>
    public float gain = 1f;
    public bool mute;
    public bool loop;
    public bool playOnAwake;

    IVoice? voice;
    double startedAt;
    bool playing;
    float sentVolume = -1;

    public bool isPlaying => playing && (loop || clip is null || Time.time - startedAt < clip.Length);

    /// <summary>Seconds into the clip.</summary>
    public double time => playing ? Time.time - startedAt : 0;

    protected override Component CloneForCopy()
    {
        var copy = (AudioSource)base.CloneForCopy();
        copy.voice = null;
        copy.playing = false;
        return copy;
    }

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts the clip from the beginning (a playing clip starts again).</summary>
    public void Play()
    {
        if (clip is null) return;
        voice?.Stop();
        startedAt = Time.time;
        playing = true;
        sentVolume = Loudness;
        voice = AudioOutput.Backend.Start(clip, sentVolume, loop);
    }

    public void Stop()
    {
        playing = false;
        voice?.Stop();
        voice = null;
    }

    float Loudness => mute ? 0f : Math.Clamp(volume * gain, 0f, 1f);

    protected override void Update()
    {
        if (!playing) return;
        if (!isPlaying)
        {
            Stop();
            return;
        }
        voice?.Update();
        var loudness = Loudness;
        if (loudness == sentVolume) return;
        sentVolume = loudness;
        voice?.SetVolume(loudness);
    }

    protected override void OnDestroy() => Stop();
}
