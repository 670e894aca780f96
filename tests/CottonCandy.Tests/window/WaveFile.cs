namespace CottonCandy.Tests.Window;

/// <summary>A WAV file as OpenAL Soft's wave writer leaves it: 16-bit or float samples, any channel count, mixed to mono.</summary>
public sealed class WaveFile
{
    WaveFile(float[] samples, int rate)
    {
        Samples = samples;
        SampleRate = rate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public double Length => Samples.Length / (double)SampleRate;

    public static WaveFile Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = 1, rate = 44100, bits = 16, format = 1;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            var body = at + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (id == "data")
            {
                // A writer that never closed its file leaves the size open: read to the end.
                var length = size <= 0 || body + size > bytes.Length ? bytes.Length - body : size;
                return new WaveFile(Mix(bytes.AsSpan(body, length), channels, bits, format == 3), rate);
            }
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }

    static float[] Mix(ReadOnlySpan<byte> data, int channels, int bits, bool isFloat)
    {
        var width = bits / 8;
        var frames = data.Length / (width * channels);
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var o = (f * channels + c) * width;
                sum += isFloat ? BitConverter.ToSingle(data.Slice(o, 4)) : bits == 16 ? BitConverter.ToInt16(data.Slice(o, 2)) / 32768f : (data[o] - 128) / 128f;
            }
            mono[f] = sum / channels;
        }
        return mono;
    }

    /// <summary>The loudest sample between two times, in seconds.</summary>
    public float Peak(double from, double to)
    {
        var a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length);
        var b = Math.Clamp((int)(to * SampleRate), 0, Samples.Length);
        var peak = 0f;
        for (var i = a; i < b; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return peak;
    }

    /// <summary>The first time the sound rises above <paramref name="threshold"/>, or null.</summary>
    public double? FirstAbove(float threshold, double from = 0)
    {
        for (var i = Math.Max(0, (int)(from * SampleRate)); i < Samples.Length; i++)
            if (Math.Abs(Samples[i]) > threshold) return i / (double)SampleRate;
        return null;
    }

    /// <summary>The time after the last sample above <paramref name="threshold"/>.</summary>
    public double LastAbove(float threshold)
    {
        for (var i = Samples.Length - 1; i >= 0; i--)
            if (Math.Abs(Samples[i]) > threshold) return (i + 1) / (double)SampleRate;
        return 0;
    }
}
