namespace CottonCandy.Sound.Synth;

/// <summary>
/// The gameplay loop: 16 bars of C major at 126 bpm (exactly 21000 samples a beat, so the loop length is exact),
/// in the form A A' B A''. Everything is mixed with wrap-around, so tails at the end ring on into the start.
/// </summary>
public static class MusicComposer
{
    public const int SamplesPerBeat = Mix.SampleRate * 60 / 126;
    public const int Bars = 16;
    public const int BeatsPerBar = 4;
    public const int LoopSamples = SamplesPerBeat * BeatsPerBar * Bars;

    // Melody as (beat, length in beats, note); 72 = C5.
    private static readonly (float Beat, float Length, int Note)[] Melody =
    [
        // A: the tune.
        (0, 1, 76), (1, 1, 79), (2, .5f, 79), (2.5f, .5f, 81), (3, 1, 79),
        (4, 1, 77), (5, 1, 81), (6, .5f, 81), (6.5f, .5f, 79), (7, 1, 77),
        (8, 1, 76), (9, .5f, 79), (9.5f, .5f, 76), (10, 1, 72), (11, 1, 76),
        (12, 1, 74), (13, .5f, 76), (13.5f, .5f, 77), (14, 2, 74),
        // A': same start, comes home to C.
        (16, 1, 76), (17, 1, 79), (18, .5f, 79), (18.5f, .5f, 81), (19, 1, 79),
        (20, 1, 77), (21, 1, 81), (22, .5f, 81), (22.5f, .5f, 79), (23, 1, 77),
        (24, 1, 71), (25, 1, 74), (26, 1, 79), (27, .5f, 77), (27.5f, .5f, 74),
        (28, 1.5f, 72), (29.5f, .5f, 76), (30, 1.5f, 72),
        // B: higher and brighter, ends waiting on G.
        (32, 1, 81), (33, .5f, 81), (33.5f, .5f, 84), (34, 1, 81), (35, 1, 77),
        (36, 1, 79), (37, .5f, 79), (37.5f, .5f, 83), (38, 1, 79), (39, 1, 74),
        (40, .5f, 76), (40.5f, .5f, 81), (41, .5f, 84), (41.5f, .5f, 81), (42, 1, 76), (43, 1, 72),
        (44, 1, 71), (45, 1, 74), (46, 1.5f, 77), (47.5f, .5f, 74),
        // A'': the tune lifted, then a pick-up that leads back to the top.
        (48, 1, 79), (49, 1, 84), (50, .5f, 84), (50.5f, .5f, 81), (51, 1, 79),
        (52, 1, 81), (53, 1, 77), (54, .5f, 81), (54.5f, .5f, 79), (55, 1, 77),
        (56, .5f, 74), (56.5f, .5f, 76), (57, 1, 77), (58, 1, 74), (59, 1, 71),
        (60, 1.5f, 72), (61.5f, .5f, 76), (62, 1, 72), (63, .5f, 67), (63.5f, .5f, 72),
    ];

    // One chord a bar: (bass root, triad voiced around middle C).
    private static readonly (int Root, int Fifth, int[] Triad)[] Chords = Progression("C F C G  C F G C  F G Am G  C F G C");

    public static float[] Render()
    {
        var mix = new Mix(LoopSamples, wrap: true);
        var stamps = new StampCache(2f);
        for (int bar = 0; bar < Bars; bar++)
        {
            PlayBar(mix, bar, stamps);
        }
        foreach (var (beat, length, note) in Melody)
        {
            int start = At(beat);
            int gate = (int)(length * SamplesPerBeat * 0.88f);
            stamps.Play(mix, start, ("lead", note, gate), m => Lead.Play(m, 0, gate, Pitch.Hz(note), 0.30f));
            if (beat >= 48)
            {
                // A glockenspiel doubling in the last section keeps the repeat fresh.
                stamps.Play(mix, start, ("glock", note), m => Bell.Play(m, 0, Pitch.Hz(note + 12), 0.07f, 0.22f, 2f, 1.0f));
            }
        }
        return mix.Data;
    }

    private static void PlayBar(Mix mix, int bar, StampCache stamps)
    {
        void Bass(float beat, float beats, int note, float amplitude) =>
            stamps.Play(mix, At(beat), ("bass", note, beats, amplitude), m => Synth.Bass.Play(m, 0, Gate(beats), Pitch.Hz(note), amplitude));
        void Marimba(float beat, int note, float amplitude, float decay) =>
            stamps.Play(mix, At(beat), ("marimba", note, amplitude, decay), m => Synth.Marimba.Play(m, 0, Pitch.Hz(note), amplitude, decay));
        void Kick(float beat, float amplitude) =>
            stamps.Play(mix, At(beat), ("kick", amplitude), m => Synth.Kick.Play(m, 0, amplitude));
        // A handful of distinct shaker grains, picked by position, so hits differ without rendering every one.
        void Shaker(float beat, float amplitude) =>
            stamps.Play(mix, At(beat), ("shaker", (int)(beat * 4) % 7, amplitude), m => Synth.Shaker.Play(m, 0, amplitude, new Noise((uint)(beat * 4) % 7 + 101)));

        var (root, fifth, triad) = Chords[bar];
        float b = bar * BeatsPerBar;
        bool bridge = bar is >= 8 and < 12;

        // Oom-pah bass with a little bounce.
        Bass(b, 0.9f, root, 0.30f);
        Bass(b + 1.5f, 0.4f, root, 0.22f);
        Bass(b + 2, 0.9f, fifth, 0.27f);
        Bass(b + 3, 0.4f, root + 12, 0.2f);
        Bass(b + 3.5f, 0.4f, fifth, 0.2f);

        if (bridge)
        {
            // Rolling arpeggio for contrast in the bridge.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int e = 0; e < 8; e++)
            {
                int note = triad[order[e]] + (e is 2 or 6 ? 12 : 0);
                Marimba(b + e * 0.5f, note, e % 2 == 0 ? 0.10f : 0.075f, 0.3f);
            }
        }
        else
        {
            // Off-beat chord stabs give the bounce.
            for (int beat = 0; beat < BeatsPerBar; beat++)
            {
                foreach (int note in triad)
                {
                    Marimba(b + beat + 0.5f, note, 0.065f, 0.22f);
                }
            }
        }

        Kick(b, 0.38f);
        Kick(b + 2, 0.32f);
        for (int e = 0; e < 8; e++)
        {
            Shaker(b + e * 0.5f, e % 2 == 1 ? 0.15f : 0.08f);
        }
        if (bar % 4 == 3)
        {
            // A little shaker roll closing each phrase.
            Shaker(b + 3.25f, 0.08f);
            Shaker(b + 3.75f, 0.1f);
        }
    }

    private static int At(float beat) => (int)Math.Round(beat * SamplesPerBeat);

    private static int Gate(float beats) => (int)(beats * SamplesPerBeat);

    private static (int, int, int[])[] Progression(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(name => name switch
        {
            "C" => (48, 43, new[] { 60, 64, 67 }),
            "F" => (41, 48, new[] { 60, 65, 69 }),
            "G" => (43, 50, new[] { 59, 62, 67 }),
            "Am" => (45, 52, new[] { 60, 64, 69 }),
            _ => throw new ArgumentException($"Unknown chord {name}", nameof(names)),
        }).ToArray();
}
