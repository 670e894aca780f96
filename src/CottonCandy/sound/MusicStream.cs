using CottonCandy.Platform.Audio;
using CottonCandy.Sound.Synth;

namespace CottonCandy.Sound;

/// <summary>
/// The gameplay music as it plays: one bar at a time made from the score and handed out in
/// order, round and round. It holds one bar (about 330 KB), never the whole piece.
/// </summary>
public sealed class MusicStream : ISampleReader
{
    /// <summary>The piece's one gain, set by measuring it: its loudness sits below the effects and its peaks below -1 dBTP.</summary>
    public const float Level = 0.2f;

    static readonly Lazy<Score> score = new(MusicComposer.Compose, LazyThreadSafetyMode.ExecutionAndPublication);

    readonly Mix bar = new(MusicComposer.SamplesPerBar);
    int next;
    int left;

    /// <summary>A stream from the top, or from the start of bar <paramref name="fromBar"/>.</summary>
    public MusicStream(int fromBar = 0) => next = fromBar % MusicComposer.Bars * MusicComposer.SamplesPerBar;

    /// <summary>Composes the piece now, so the first play does not wait for it.</summary>
    public static void Prepare() => _ = score.Value;

    public void Read(Span<float> into)
    {
        while (!into.IsEmpty)
        {
            if (left == 0) MakeBar();
            var n = Math.Min(left, into.Length);
            bar.Data.AsSpan(bar.Length - left, n).CopyTo(into);
            into = into[n..];
            left -= n;
        }
    }

    void MakeBar()
    {
        bar.Origin = next;
        score.Value.Render(bar);
        var data = bar.Data;
        for (var i = 0; i < data.Length; i++) data[i] *= Level;
        next = (next + bar.Length) % score.Value.Length;
        left = bar.Length;
    }
}
