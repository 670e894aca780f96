namespace CottonCandy.Platform.Audio;

/// <summary>Samples in -1..1 as 16-bit little-endian PCM, the form the device takes.</summary>
public static class Pcm16
{
    public static void Write(ReadOnlySpan<float> samples, Span<byte> pcm)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            var v = (short)MathF.Round(s * short.MaxValue);
            pcm[i * 2] = (byte)v;
            pcm[i * 2 + 1] = (byte)(v >> 8);
        }
    }
}
