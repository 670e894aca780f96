namespace CottonCandy.Platform.Audio;

/// <summary>
/// Mono PCM samples in -1..1 and how to play them. A clip may be made from a recipe: its
/// samples are made once, by whichever thread reads them first, and any other reader waits.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, new Lazy<float[]>(samples), sampleRate) { }

    public AudioClip(string name, Func<float[]> make, int sampleRate)
        : this(name, new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication), sampleRate) { }

    AudioClip(string name, Lazy<float[]> samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string name { get; }
    public int SampleRate { get; }

    /// <summary>Made on first read; a reader waits while another thread is making them.</summary>
    public float[] Samples => samples.Value;

    /// <summary>True once the samples exist, so reading them does not wait.</summary>
    public bool IsReady => samples.IsValueCreated;

    public double Length => Samples.Length / (double)SampleRate;
}
