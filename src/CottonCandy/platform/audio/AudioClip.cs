namespace CottonCandy.Platform.Audio;

/// <summary>
/// Mono PCM samples in -1..1 and how to play them. A clip may be made from a recipe: its
/// samples are made once, by whichever thread reads them first, and any other reader waits.
/// A streamed clip (a long piece of music) is never held whole: each player opens a reader
/// that makes the samples as they are needed.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]>? samples;
    readonly Func<ISampleReader>? stream;
    readonly int streamedCount;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, new Lazy<float[]>(samples), sampleRate) { }

    public AudioClip(string name, Func<float[]> make, int sampleRate)
        : this(name, new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication), sampleRate) { }

    /// <summary>A streamed clip of <paramref name="sampleCount"/> samples, made by the readers <paramref name="open"/> returns.</summary>
    public AudioClip(string name, int sampleCount, Func<ISampleReader> open, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleCount);
        this.name = name;
        stream = open;
        streamedCount = sampleCount;
        SampleRate = sampleRate;
    }

    AudioClip(string name, Lazy<float[]> samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string name { get; }
    public int SampleRate { get; }

    /// <summary>True for a clip made as it plays, whose samples are only read through <see cref="OpenReader"/>.</summary>
    public bool IsStreamed => stream != null;

    /// <summary>Made on first read; a reader waits while another thread is making them.</summary>
    public float[] Samples => samples?.Value ?? throw new InvalidOperationException($"{name} is streamed: read it through a reader");

    /// <summary>True once the samples exist, so reading them does not wait; a streamed clip is always ready.</summary>
    public bool IsReady => samples?.IsValueCreated ?? true;

    public int SampleCount => samples is null ? streamedCount : Samples.Length;

    public double Length => SampleCount / (double)SampleRate;

    /// <summary>A reader of the samples from the start, going round at the end.</summary>
    public ISampleReader OpenReader() => stream?.Invoke() ?? new ArrayReader(Samples);
}
