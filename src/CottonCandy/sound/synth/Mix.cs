using System.Numerics;
using System.Runtime.CompilerServices;

namespace CottonCandy.Sound.Synth;

/// <summary>
/// A mono buffer voices add into; a wrapping mix lets tails of late notes fall onto the start, so a loop joins seamlessly.
/// A window of a longer piece sets <see cref="Origin"/>: voices still say where in the piece they sound, and only what falls inside is kept.
/// </summary>
public sealed class Mix
{
    public const int SampleRate = 44100;

    public Mix(int length, bool wrap = false)
    {
        Data = new float[length];
        Wrap = wrap;
    }

    public float[] Data { get; }

    public bool Wrap { get; }

    /// <summary>The sample of the piece that <see cref="Data"/>[0] holds.</summary>
    public int Origin { get; set; }

    public int Length => Data.Length;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>The gain at sample i of a struck note: a short linear attack, and the last 256 samples ramped so the tail lands exactly on zero.</summary>
    public static float StrikeGain(int i, int length, int attack)
    {
        var gain = i < attack ? (float)i / attack : 1f;
        var left = length - i;
        return left < 256 ? gain * left / 256f : gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value)
    {
        index -= Origin;
        if ((uint)index >= (uint)Data.Length)
        {
            if (!Wrap || index < 0)
            {
                return;
            }
            index %= Data.Length;
        }
        Data[index] += value;
    }

    /// <summary>Adds a whole rendered clip, wrapping its tail to the start when this mix loops.</summary>
    public void AddClip(int start, ReadOnlySpan<float> clip)
    {
        start -= Origin;
        if (start < 0)
        {
            clip = clip[Math.Min(clip.Length, -start)..];
            start = 0;
        }
        if (start >= Data.Length)
        {
            if (!Wrap)
            {
                return;
            }
            start %= Data.Length;
        }
        int head = Math.Min(clip.Length, Data.Length - start);
        var target = Data.AsSpan(start, head);
        int i = 0;
        int width = Vector<float>.Count;
        for (; i <= head - width; i += width)
        {
            (new Vector<float>(target[i..]) + new Vector<float>(clip[i..])).CopyTo(target[i..]);
        }
        for (; i < head; i++)
        {
            target[i] += clip[i];
        }
        if (Wrap && head < clip.Length)
        {
            var tail = clip[head..];
            for (int k = 0; k < tail.Length; k++)
            {
                Add(Origin + k, tail[k]);
            }
        }
    }

    /// <summary>The samples up to the last one that is not silent.</summary>
    public float[] Trimmed()
    {
        int end = Data.Length;
        while (end > 0 && Data[end - 1] == 0f)
        {
            end--;
        }
        return Data[..end];
    }
}
