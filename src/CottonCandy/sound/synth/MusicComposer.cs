/*
 * Turns tables of melodies, chord names and arrangements into a list of notes, without making any
 * sound itself. Compose walks the sections in order; PlayBar adds bass, chords and drums for each
 * bar, and PlayMelody adds the tune. Each note goes into the score as a start sample, a length and
 * a closure that draws it into whatever mix it is given. Positions are counted in beats from the
 * top of the piece until At turns them into samples.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>
/// The gameplay music: 96 bars of C major at 126 bpm (exactly 21000 samples a beat), just over three
/// minutes before it comes round. Six sections of 16 bars, each arranged its own way so nothing is
/// heard twice in a time round: the theme; a contrasting tune; the theme low with a glockenspiel far
/// above it; a quiet bridge; the contrast on bells; the theme again, busier, whose pick-up leads back to
/// the top. The piece is a <see cref="Score"/>: it is made a window at a time as it plays.
/// </summary>
public static class MusicComposer
{
    /// <summary>
    /// An integer division that comes out even here: 2646000 / 126 = 21000. A tempo such as 128
    /// would be cut from 20671.875 to 20671 and run slightly fast.
    /// </summary>
    public const int SamplesPerBeat = Mix.SampleRate * 60 / 126;
    public const int BeatsPerBar = 4;
    public const int SamplesPerBar = SamplesPerBeat * BeatsPerBar;
    public const int BarsPerSection = 16;
    public const int Bars = BarsPerSection * 6;
    /// <summary>
    /// 84000 samples a bar times 96 bars is 8064000, about 182.9 seconds.
    /// </summary>
    public const int LoopSamples = SamplesPerBar * Bars;

    // Melodies as (beat, length in beats, note); 72 = C5. Each is one section long.
    private static readonly (float Beat, float Length, int Note)[] Theme =
    [
        // The tune.
        (0, 1, 76), (1, 1, 79), (2, .5f, 79), (2.5f, .5f, 81), (3, 1, 79),
        (4, 1, 77), (5, 1, 81), (6, .5f, 81), (6.5f, .5f, 79), (7, 1, 77),
        (8, 1, 76), (9, .5f, 79), (9.5f, .5f, 76), (10, 1, 72), (11, 1, 76),
        (12, 1, 74), (13, .5f, 76), (13.5f, .5f, 77), (14, 2, 74),
        // Same start, comes home to C.
        (16, 1, 76), (17, 1, 79), (18, .5f, 79), (18.5f, .5f, 81), (19, 1, 79),
        (20, 1, 77), (21, 1, 81), (22, .5f, 81), (22.5f, .5f, 79), (23, 1, 77),
        (24, 1, 71), (25, 1, 74), (26, 1, 79), (27, .5f, 77), (27.5f, .5f, 74),
        (28, 1.5f, 72), (29.5f, .5f, 76), (30, 1.5f, 72),
        // Higher and brighter, ends waiting on G.
        (32, 1, 81), (33, .5f, 81), (33.5f, .5f, 84), (34, 1, 81), (35, 1, 77),
        (36, 1, 79), (37, .5f, 79), (37.5f, .5f, 83), (38, 1, 79), (39, 1, 74),
        (40, .5f, 76), (40.5f, .5f, 81), (41, .5f, 84), (41.5f, .5f, 81), (42, 1, 76), (43, 1, 72),
        (44, 1, 71), (45, 1, 74), (46, 1.5f, 77), (47.5f, .5f, 74),
        // The tune lifted, then a pick-up that leads on.
        (48, 1, 79), (49, 1, 84), (50, .5f, 84), (50.5f, .5f, 81), (51, 1, 79),
        (52, 1, 81), (53, 1, 77), (54, .5f, 81), (54.5f, .5f, 79), (55, 1, 77),
        (56, .5f, 74), (56.5f, .5f, 76), (57, 1, 77), (58, 1, 74), (59, 1, 71),
        (60, 1.5f, 72), (61.5f, .5f, 76), (62, 1, 72), (63, .5f, 67), (63.5f, .5f, 72),
    ];

    /// <summary>
    /// One chord a bar, so a section needs 16 names; with fewer, Compose would index past the end.
    /// The double spaces only show the four-bar phrases, and Progression drops them.
    /// </summary>
    private const string ThemeChords = "C F C G  C F G C  F G Am G  C F G C";

    // Starts in A minor and leans on the minor chords; a leap up at the start of each phrase.
    private static readonly (float Beat, float Length, int Note)[] Contrast =
    [
        (0, .5f, 76), (.5f, .5f, 72), (1, 1, 69), (2, .5f, 72), (2.5f, .5f, 76), (3, 1, 81),
        (4, 1.5f, 81), (5.5f, .5f, 79), (6, 1, 77), (7, 1, 72),
        (8, .5f, 76), (8.5f, .5f, 79), (9, 1, 84), (10, .5f, 83), (10.5f, .5f, 81), (11, 1, 79),
        (12, 1, 74), (13, 1, 79), (14, 2, 74),
        (16, .5f, 76), (16.5f, .5f, 72), (17, 1, 69), (18, .5f, 72), (18.5f, .5f, 76), (19, 1, 81),
        (20, 1, 84), (21, .5f, 81), (21.5f, .5f, 77), (22, 1, 81), (23, 1, 77),
        (24, 1, 79), (25, .5f, 77), (25.5f, .5f, 76), (26, 1, 74), (27, 1, 71),
        (28, 3, 74), (31, .5f, 71), (31.5f, .5f, 74),
        (32, 1, 77), (33, 1, 81), (34, 1, 84), (35, .5f, 81), (35.5f, .5f, 77),
        (36, 1, 79), (37, 1, 83), (38, 1.5f, 86), (39.5f, .5f, 83),
        (40, 1, 79), (41, .5f, 76), (41.5f, .5f, 79), (42, 1, 83), (43, 1, 79),
        (44, 1, 81), (45, .5f, 76), (45.5f, .5f, 72), (46, 2, 76),
        (48, 1, 74), (49, .5f, 77), (49.5f, .5f, 81), (50, 1, 86), (51, 1, 81),
        (52, 1, 77), (53, .5f, 81), (53.5f, .5f, 84), (54, 1, 81), (55, 1, 77),
        (56, 1, 79), (57, 1, 74), (58, 1, 71), (59, 1, 74),
        (60, 2, 79), (62, 1, 77), (63, 1, 74),
    ];

    /// <summary>
    /// Ends on two bars of G, which pull towards the C that opens the theme; the theme follows both
    /// times this is used.
    /// </summary>
    private const string ContrastChords = "Am F C G  Am F G G  F G Em Am  Dm F G G";

    // Long notes, mostly steps, for the quiet part.
    private static readonly (float Beat, float Length, int Note)[] Bridge =
    [
        (0, 2, 81), (2, 2, 77), (4, 2, 79), (6, 2, 76), (8, 2, 77), (10, 2, 74), (12, 4, 76),
        (16, 2, 72), (18, 2, 77), (20, 2, 74), (22, 2, 79), (24, 3, 76), (27, 1, 72), (28, 4, 74),
        (32, 2, 77), (34, 2, 81), (36, 2, 79), (38, 2, 83), (40, 2, 84), (42, 2, 81), (44, 4, 79),
        (48, 2, 77), (50, 1, 76), (51, 1, 74), (52, 2, 79), (54, 2, 74), (56, 4, 72),
        (60, 2, 71), (62, 1, 74), (63, 1, 79),
    ];

    private const string BridgeChords = "F Em Dm C  F G Am G  Dm Em F G  F G C G";

    /// <summary>
    /// Picks the bass pattern in PlayBar. The switches there have no default, so a value added
    /// without its own case would play nothing.
    /// </summary>
    private enum BassPart { OomPah, Drive, Halves, Wholes }

    /// <summary>
    /// Picks the chord pattern; each section names two of these, one for its third phrase and one
    /// for the rest.
    /// </summary>
    private enum ChordPart { Stabs, Arpeggio, Ripple }

    /// <summary>
    /// Picks the kick and shaker pattern. Hush also keeps out the shaker roll that closes the
    /// phrases of the other three.
    /// </summary>
    private enum DrumPart { Bounce, Steady, Sparse, Hush }

    /// <param name="Lead">The melody voice's level (its edge and octave follow).</param>
    /// <param name="Glock">A bell doubling the melody, at its own octave; 0 for none.</param>
    /// <param name="Turn">The chord part of the third phrase, which turns the section round.</param>
    private sealed record Section(
        (float Beat, float Length, int Note)[] Melody, string Chords,
        float Lead, float Edge, int LeadShift, float Glock, int GlockShift, float GlockDecay,
        BassPart Bass, ChordPart Part, ChordPart Turn, int ChordShift, DrumPart Drums);

    /// <summary>
    /// Row order is playing order, and a row's index sets its start, so the number of rows must
    /// agree with the 6 in Bars. Shifts are in semitones: the third row puts the lead at -12 and
    /// the bell at +12, two octaves apart.
    /// </summary>
    private static readonly Section[] Sections =
    [
        new(Theme, ThemeChords, 0.30f, 0.35f, 0, 0f, 0, 0.22f, BassPart.OomPah, ChordPart.Stabs, ChordPart.Arpeggio, 0, DrumPart.Bounce),
        new(Contrast, ContrastChords, 0.28f, 0.5f, 0, 0f, 0, 0.22f, BassPart.Drive, ChordPart.Arpeggio, ChordPart.Stabs, 12, DrumPart.Steady),
        new(Theme, ThemeChords, 0.34f, 0.2f, -12, 0.07f, 12, 0.22f, BassPart.Halves, ChordPart.Stabs, ChordPart.Arpeggio, 12, DrumPart.Sparse),
        new(Bridge, BridgeChords, 0.2f, 0.1f, 0, 0.05f, 12, 0.3f, BassPart.Wholes, ChordPart.Ripple, ChordPart.Ripple, 0, DrumPart.Hush),
        new(Contrast, ContrastChords, 0.12f, 0.3f, -12, 0.17f, 0, 0.3f, BassPart.OomPah, ChordPart.Stabs, ChordPart.Ripple, 0, DrumPart.Bounce),
        new(Theme, ThemeChords, 0.30f, 0.4f, 0, 0.08f, 12, 0.22f, BassPart.Drive, ChordPart.Arpeggio, ChordPart.Stabs, 0, DrumPart.Steady),
    ];

    /// <summary>Every note of the piece.</summary>
    public static Score Compose()
    {
        var score = new Score(LoopSamples);
        for (int s = 0; s < Sections.Length; s++)
        {
            var section = Sections[s];
            // The section's first beat within the whole piece: the third section, s = 2, starts at
            // beat 128.
            float first = s * BarsPerSection * BeatsPerBar;
            var chords = Progression(section.Chords);
            for (int bar = 0; bar < BarsPerSection; bar++)
            {
                PlayBar(score, section, chords[bar], first + bar * BeatsPerBar, bar);
            }
            // Melody beats count from the start of the section, so the section's first beat is
            // added to each.
            foreach (var (beat, length, note) in section.Melody)
            {
                PlayMelody(score, section, first + beat, length, note);
            }
        }
        return score;
    }

    /// <summary>The whole piece in one buffer (about 32 MB: for measuring, never for playing).</summary>
    public static float[] Render()
    {
        var samples = new float[LoopSamples];
        new MusicStream().Read(samples);
        return samples;
    }

    private static void PlayMelody(Score score, Section section, float beat, float length, int note)
    {
        // Sounds for 88% of the written length, so repeated notes are heard apart: one beat gives
        // about 18480 of 21000 samples, and the lead's release of 3087 then just reaches into the
        // next note.
        int gate = (int)(length * SamplesPerBeat * 0.88f);
        float lead = Pitch.Hz(note + section.LeadShift);
        float level = section.Lead;
        float edge = section.Edge;
        // Pitch, level and edge are worked out now and captured; the mix and the start within it
        // are supplied when the note is drawn.
        score.Add(At(beat), Synth.Lead.Length(gate), (m, at) => Synth.Lead.Play(m, at, gate, lead, level, edge));
        if (section.Glock > 0f)
        {
            float bell = Pitch.Hz(note + section.GlockShift);
            float glock = section.Glock;
            float decay = section.GlockDecay;
            // An index of 1.0, below the bell's default of 1.6, gives a softer strike to sit with
            // the lead.
            score.Add(At(beat), Bell.Length(decay), (m, at) => Bell.Play(m, at, bell, glock, decay, 2f, 1.0f));
        }
    }

    /// <summary>
    /// Adds the accompaniment of one bar. The b parameter is the bar's first beat in the whole
    /// piece, while bar counts 0 to 15 within the section and decides where phrases turn and close.
    /// </summary>
    private static void PlayBar(Score score, Section section, (int Root, int Fifth, int[] Triad) chord, float b, int bar)
    {
        // This and the next three local functions hide the voice classes of the same names, so the
        // Synth prefix is needed to reach the classes.
        void Bass(float beat, float beats, int note, float amplitude)
        {
            // The beats passed in are already shorter than the space they fill, so no further
            // shortening is applied as it is for the melody.
            int gate = Gate(beats);
            float hz = Pitch.Hz(note);
            score.Add(At(beat), Synth.Bass.Length(gate), (m, at) => Synth.Bass.Play(m, at, gate, hz, amplitude));
        }
        void Marimba(float beat, int note, float amplitude, float decay)
        {
            // The section's shift is added here only, so the patterns below can use the triad's
            // notes as they stand.
            float hz = Pitch.Hz(note + section.ChordShift);
            score.Add(At(beat), Synth.Marimba.Length(decay), (m, at) => Synth.Marimba.Play(m, at, hz, amplitude, decay));
        }
        void Kick(float beat, float amplitude) =>
            score.Add(At(beat), Synth.Kick.Length, (m, at) => Synth.Kick.Play(m, at, amplitude));
        // A handful of distinct shaker grains, picked by position, so hits differ.
        void Shaker(float beat, float amplitude)
        {
            // Counts quarter beats and maps them to seeds 101 to 107: beat 1.5 gives 6 and seed
            // 107, beat 4 gives 16 % 7 = 2 and seed 103. The generator is created inside the
            // closure, so drawing the same hit again starts from the same seed.
            uint seed = (uint)(beat * 4) % 7 + 101;
            score.Add(At(beat), Synth.Shaker.Length(), (m, at) => Synth.Shaker.Play(m, at, amplitude, new Noise(seed)));
        }

        var (root, fifth, triad) = chord;
        // True for bars 3, 7, 11 and 15.
        bool lastOfPhrase = bar % 4 == 3;

        switch (section.Bass)
        {
            case BassPart.OomPah:
                // With a little bounce.
                Bass(b, 0.9f, root, 0.30f);
                Bass(b + 1.5f, 0.4f, root, 0.22f);
                Bass(b + 2, 0.9f, fifth, 0.27f);
                Bass(b + 3, 0.4f, root + 12, 0.2f);
                Bass(b + 3.5f, 0.4f, fifth, 0.2f);
                break;
            case BassPart.Drive:
                // Eight half-beat notes. The last is normally the root an octave up, but at the
                // end of a phrase it is a tone above the fifth, which leads into the next bar: for
                // C that is 45 in place of 60.
                int[] line = [root, root, fifth, root + 12, root, root, fifth, lastOfPhrase ? fifth + 2 : root + 12];
                for (int e = 0; e < 8; e++)
                {
                    // A 0.4 beat gate plus the 45 ms release ends just inside the half beat, so a
                    // note is gone before the next begins. Notes on the beat are louder.
                    Bass(b + e * 0.5f, 0.4f, line[e], e % 2 == 0 ? 0.26f : 0.18f);
                }
                break;
            case BassPart.Halves:
                Bass(b, 1.8f, root, 0.28f);
                Bass(b + 2, 1.8f, fifth, 0.24f);
                break;
            case BassPart.Wholes:
                Bass(b, 3.6f, root, 0.22f);
                break;
        }

        // bar / 4 is the phrase, counted from 0, so bars 8 to 11 play the turn and the others the
        // main part.
        switch (bar / 4 == 2 ? section.Turn : section.Part)
        {
            case ChordPart.Stabs:
                // Off-beat chords give the bounce.
                for (int beat = 0; beat < BeatsPerBar; beat++)
                {
                    foreach (int note in triad)
                    {
                        Marimba(b + beat + 0.5f, note, 0.065f, 0.22f);
                    }
                }
                break;
            case ChordPart.Arpeggio:
                int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
                for (int e = 0; e < 8; e++)
                {
                    // The third and seventh notes are the triad's top note raised an octave: C
                    // gives 60 64 79 64, twice, before the section's shift.
                    int note = triad[order[e]] + (e is 2 or 6 ? 12 : 0);
                    Marimba(b + e * 0.5f, note, e % 2 == 0 ? 0.10f : 0.075f, 0.3f);
                }
                break;
            case ChordPart.Ripple:
                // Slow and ringing, for the quiet part.
                int[] ripple = [triad[0], triad[1], triad[2], triad[1] + 12];
                // One note a beat, 60 64 67 76 for C. With a 0.5 second decay each lasts 2
                // seconds, about 4.2 beats, so the whole bar rings together.
                for (int beat = 0; beat < BeatsPerBar; beat++)
                {
                    Marimba(b + beat, ripple[beat], beat == 0 ? 0.08f : 0.06f, 0.5f);
                }
                break;
        }

        switch (section.Drums)
        {
            case DrumPart.Bounce:
                Kick(b, 0.38f);
                Kick(b + 2, 0.32f);
                for (int e = 0; e < 8; e++)
                {
                    // Odd steps fall between the beats and are the louder ones, answering the
                    // kicks on beats 0 and 2.
                    Shaker(b + e * 0.5f, e % 2 == 1 ? 0.15f : 0.08f);
                }
                break;
            case DrumPart.Steady:
                for (int beat = 0; beat < BeatsPerBar; beat++)
                {
                    Kick(b + beat, beat % 2 == 0 ? 0.34f : 0.24f);
                }
                for (int e = 0; e < 8; e++)
                {
                    Shaker(b + e * 0.5f, e % 2 == 1 ? 0.13f : 0.06f);
                }
                break;
            case DrumPart.Sparse:
                Kick(b, 0.34f);
                // Starts at 1 and steps by 2, so the shaker is heard only between the beats.
                for (int e = 1; e < 8; e += 2)
                {
                    Shaker(b + e * 0.5f, 0.12f);
                }
                break;
            case DrumPart.Hush:
                // No kick at all here, just two faint hits on the second and fourth beats.
                Shaker(b + 1, 0.05f);
                Shaker(b + 3, 0.05f);
                break;
        }
        if (lastOfPhrase && section.Drums != DrumPart.Hush)
        {
            // A little shaker roll closing each phrase.
            Shaker(b + 3.25f, 0.08f);
            // With the hit at 3.25 this fills the gaps around the regular one at 3.5.
            Shaker(b + 3.75f, 0.1f);
        }
    }

    /// <summary>
    /// Start of a beat in samples. The beats used are multiples of a quarter, 5250 samples, and the
    /// largest products stay below the 16777216 up to which a float holds whole numbers exactly, so
    /// late notes do not drift.
    /// </summary>
    private static int At(float beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>
    /// A duration in samples, cut to a whole number: 0.4 beats is about 8400.
    /// </summary>
    private static int Gate(float beats) => (int)(beats * SamplesPerBeat);

    /// <summary>
    /// Gives each chord its bass root, its bass fifth and three notes for the chord voice. The
    /// fifth may lie below the root, as 43 under 48 for C. The triads are inverted where needed to
    /// stay between 59 and 69, so chords change by small steps. An unknown name throws while
    /// Compose runs, before any of that section's notes are added.
    /// </summary>
    private static (int, int, int[])[] Progression(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(name => name switch
        {
            "C" => (48, 43, new[] { 60, 64, 67 }),
            "Dm" => (38, 45, new[] { 62, 65, 69 }),
            "Em" => (40, 47, new[] { 59, 64, 67 }),
            "F" => (41, 48, new[] { 60, 65, 69 }),
            "G" => (43, 50, new[] { 59, 62, 67 }),
            "Am" => (45, 52, new[] { 60, 64, 69 }),
            _ => throw new ArgumentException($"Unknown chord {name}", nameof(names)),
        }).ToArray();
}
