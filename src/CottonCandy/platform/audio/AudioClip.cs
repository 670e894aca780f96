namespace CottonCandy.Platform.Audio;

/// <summary>Mono PCM samples in -1..1 and how to play them.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public double Length => Samples.Length / (double)SampleRate;
}
