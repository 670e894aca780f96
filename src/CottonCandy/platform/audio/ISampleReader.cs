namespace CottonCandy.Platform.Audio;

/// <summary>A clip's samples made as they play, in order from its start; a loop's reader goes round for ever.</summary>
public interface ISampleReader
{
    /// <summary>Fills <paramref name="into"/> with the next samples, in -1..1.</summary>
    void Read(Span<float> into);
}

/// <summary>Reads a clip held whole, going round at its end.</summary>
public sealed class ArrayReader(float[] samples) : ISampleReader
{
    int at;

    public void Read(Span<float> into)
    {
        if (samples.Length == 0)
        {
            into.Clear();
            return;
        }
        while (!into.IsEmpty)
        {
            var n = Math.Min(into.Length, samples.Length - at);
            samples.AsSpan(at, n).CopyTo(into);
            into = into[n..];
            at = (at + n) % samples.Length;
        }
    }
}
