/*
 * Turns a table of named sounds into audio clips. Callers ask by name: the music becomes a stream
 * that reads its own bars, while an effect's clip calls Render, which runs the entry's maker,
 * scales the result to the entry's peak and fades the ends of one-shots. Effect makers mix at
 * whatever level is handy, because the scaling afterwards leaves only the balance inside a sound
 * to matter. Each effect maker builds its own buffer, filters and fixed-seed noise on every call,
 * so no state passes between sounds, and the samples don't depend on which thread asks first.
 */
using CottonCandy.Platform.Audio;
using CottonCandy.Sound.Synth;

namespace CottonCandy.Sound;

/// <summary>Every sound of the game, synthesized on demand as mono PCM at <see cref="SampleRate"/>.</summary>
public static class SoundBank
{
    /// <summary>
    /// Taken from the mixer, because makers turn seconds into positions with Mix.Samples but step
    /// time by 1 / SampleRate; two different rates would put pitch and decay out of step with the
    /// buffer's length.
    /// </summary>
    public const int SampleRate = Mix.SampleRate;

    // Each sound is named by the sound manager's field that plays it: a sound without a field
    // does not build, and SoundRigTests finds a field without a sound.
    private static readonly Entry[] Entries =
    [
        // Streamed as it plays; its level is the stream's own.
        new(nameof(SoundManager.gameplayMusic), true, 1.0f, 0f, MusicComposer.Render),
        new(nameof(SoundManager.ButtonClick), false, 0.7f, 0.942f, ButtonClick),
        new(nameof(SoundManager.PopUpShow), false, 0.6f, 0.608f, () => Blip(420f, 980f)),
        new(nameof(SoundManager.PopUpHide), false, 0.6f, 0.608f, () => Blip(900f, 380f)),
        new(nameof(SoundManager.SelectStick), false, 0.7f, 0.393f, () => Chime([84, 88], 0.075f, 0.45f)),
        new(nameof(SoundManager.SelectFlavor), false, 0.7f, 0.411f, () => Chime([79, 84, 88], 0.06f, 0.5f)),
        new(nameof(SoundManager.SelectDecoration), false, 0.7f, 0.381f, () => Chime([88, 91, 96], 0.05f, 0.55f)),
        new(nameof(SoundManager.ShowShelf), false, 0.6f, 0.614f, () => Swish(0.4f, 350f, 2800f, 0.3f)),
        new(nameof(SoundManager.MenuHide), false, 0.55f, 0.780f, () => Swish(0.28f, 2600f, 420f, 0.82f)),
        // The hum runs for as long as the machine does: it sits at the quiet edge of the effects, under the music's tune.
        new(nameof(SoundManager.CottonMachine), true, 0.45f, 0.318f, CottonMachine),
        new(nameof(SoundManager.EatingCompleted), false, 0.8f, 0.326f, EatingCompleted),
        new(nameof(SoundManager.InsertSugar), false, 0.6f, 0.523f, InsertSugar),
        new(nameof(SoundManager.Bite), false, 0.9f, 0.933f, Bite),
        new(nameof(SoundManager.MachineOn), false, 0.7f, 0.491f, MachineOn),
        new(nameof(SoundManager.CottonDone), false, 0.75f, 0.324f, CottonDone, Bright: true),
        new(nameof(SoundManager.Coins), false, 0.7f, 0.388f, Coins, Bright: true),
        new(nameof(SoundManager.UnlockedDecoration), false, 0.8f, 0.392f, UnlockedDecoration),
        new(nameof(SoundManager.ShowDecorationMenu), false, 0.6f, 0.607f, () => SwishChime(rising: true)),
        new(nameof(SoundManager.HideDecorationMenu), false, 0.6f, 0.658f, () => SwishChime(rising: false)),
    ];

    /// <summary>
    /// Static fields initialize in textual order, so this and Names must stay below Entries. A name
    /// entered twice makes ToDictionary throw, and then the whole type fails to initialize.
    /// </summary>
    private static readonly Dictionary<string, Entry> ByName = Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>
    /// Keeps the table's order, which is also the order in which the background worker makes the
    /// effects: an entry placed higher is ready sooner.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Entries.Select(e => e.Name).ToArray());

    /// <summary>The clip the game plays: the music streamed, every effect made once on first use.</summary>
    public static AudioClip Clip(string name) => IsStreamed(name)
        ? new AudioClip(name, MusicComposer.LoopSamples, () => new MusicStream(), SampleRate)
        : new AudioClip(name, () => Render(name), SampleRate);

    /// <summary>True for the music, which is made as it plays and never held whole.</summary>
    public static bool IsStreamed(string name) => Find(name).Peak == 0f;

    /// <summary>Mono samples in [-1, 1]; the same every call. The music whole is about 32 MB: for measuring only.</summary>
    public static float[] Render(string name)
    {
        var entry = Find(name);
        float[] samples = entry.Make();
        // A peak of 0 marks the music, whose level is already set by its own gain, so scaling is
        // skipped. The same 0 is what IsStreamed tests, so an effect needs a peak above 0 or it
        // would be played as the music stream.
        if (entry.Peak > 0f)
        {
            Synth.Clip.ScaleToPeak(samples, entry.Peak);
        }
        // A loop's last sample runs on into its first, so fading the ends would put a dip in the
        // sound at every turn. One-shots need the fade, as several makers stop while the tone is
        // still faintly ringing, which would click.
        if (!entry.Loop)
        {
            Synth.Clip.FadeEdges(samples, 0.002f, 0.012f);
        }
        return samples;
    }

    /// <summary>True for the two sources whose end joins their start.</summary>
    public static bool IsLoop(string name) => Find(name).Loop;

    /// <summary>
    /// The gain for the audio source at playback. It is separate from Peak, which is already worked
    /// into the samples, so changing it needs no new rendering.
    /// </summary>
    public static float Volume(string name) => Find(name).Volume;

    /// <summary>True for the effects that can ring shrill; calm mode plays them softest.</summary>
    public static bool IsBright(string name) => ByName.TryGetValue(name, out var entry) && entry.Bright;

    /// <summary>
    /// Throws on null or an unknown name, so a misspelling shows up at once in Clip, Render, IsLoop
    /// and Volume. IsBright looks the name up itself and answers false for an unknown one.
    /// </summary>
    private static Entry Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.TryGetValue(name, out var entry)
            ? entry
            : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));
    }

    private static float[] ButtonClick()
    {
        var mix = new Mix(Mix.Samples(0.08));
        const float dt = 1f / SampleRate;
        var noise = new Noise(11);
        var soften = new OnePole(3000f);
        float phase = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i * dt;
            // Phase counts cycles and is summed sample by sample because the pitch moves;
            // multiplying the current frequency by t would bend the glide. The pitch falls from
            // 320 + 580 = 900 Hz at the start to about 533 Hz after 15 ms, on its way to 320 Hz.
            phase += (320f + 580f * MathF.Exp(-t / 0.015f)) * dt;
            float env = MathF.Min(1f, t / 0.0015f) * MathF.Exp(-t / 0.018f);
            float tick = soften.Low(noise.Next()) * MathF.Exp(-t / 0.004f) * 0.25f;
            mix.Add(i, Wavetable.Read(Wavetable.Sine, phase) * env + tick);
        }
        return mix.Data;
    }

    /// <summary>
    /// Glides either way: up from 420 to 980 Hz for a pop-up showing, down from 900 to 380 Hz for
    /// one hiding. After 45 ms, 63% of the glide is done, so the rising one is then near 774 Hz.
    /// The triangle reads at twice the phase and so stays an octave above throughout.
    /// </summary>
    private static float[] Blip(float fromHz, float toHz)
    {
        var mix = new Mix(Mix.Samples(0.2));
        const float dt = 1f / SampleRate;
        float phase = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i * dt;
            // Ease-out glide: most of the pitch change happens early, like a bubble.
            float glide = 1f - MathF.Exp(-t / 0.045f);
            phase += (fromHz + (toHz - fromHz) * glide) * dt;
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.065f);
            float tone = Wavetable.Read(Wavetable.Sine, phase) + 0.2f * Wavetable.Read(Wavetable.Triangle, 2f * phase);
            mix.Add(i, tone * env);
        }
        return mix.Data;
    }

    /// <summary>
    /// Starts the notes a fixed spacing apart and lets them overlap, with the last one loudest so
    /// that the run lands on it. For SelectFlavor the starts are 0, 0.06 and 0.12 s in a 0.5 s
    /// buffer; the last start must leave room for its ring.
    /// </summary>
    private static float[] Chime(int[] notes, float spacing, float seconds)
    {
        var mix = new Mix(Mix.Samples(seconds));
        for (int n = 0; n < notes.Length; n++)
        {
            float amplitude = n == notes.Length - 1 ? 1f : 0.8f;
            Bell.Play(mix, Mix.Samples(n * spacing), Pitch.Hz(notes[n]), amplitude, 0.12f, 2f, 1.2f);
        }
        return mix.Data;
    }

    private static float[] Swish(float seconds, float fromHz, float toHz, float peakAt)
    {
        var mix = new Mix(Mix.Samples(seconds));
        Whoosh.Play(mix, 0, mix.Length, fromHz, toHz, 1f, new Noise(23), peakAt);
        return mix.Data;
    }

    private static float[] SwishChime(bool rising)
    {
        var mix = new Mix(Mix.Samples(0.6));
        var noise = new Noise(rising ? 31u : 37u);
        // The sweep takes 0.38 s of the 0.6 s buffer, leaving the rest for the bells to die away.
        // Rising, the bells step up late, near the top of the sweep; falling, they step down right
        // at its start.
        int swish = Mix.Samples(0.38);
        if (rising)
        {
            Whoosh.Play(mix, 0, swish, 500f, 3400f, 1f, noise, 0.55f, 1.6f);
            Bell.Play(mix, Mix.Samples(0.22), Pitch.Hz(88), 0.28f, 0.09f, 2f, 1f);
            Bell.Play(mix, Mix.Samples(0.28), Pitch.Hz(91), 0.32f, 0.1f, 2f, 1f);
        }
        else
        {
            Whoosh.Play(mix, 0, swish, 3200f, 450f, 1f, noise, 0.3f, 1.6f);
            Bell.Play(mix, Mix.Samples(0.02), Pitch.Hz(91), 0.3f, 0.09f, 2f, 1f);
            Bell.Play(mix, Mix.Samples(0.08), Pitch.Hz(84), 0.28f, 0.1f, 2f, 1f);
        }
        return mix.Data;
    }

    private static float[] CottonMachine()
    {
        // Two seconds; every rate below completes whole cycles in that time, so the loop is exactly periodic.
        const float loop = 2f;
        int n = Mix.Samples(loop);
        var mix = new Mix(n, wrap: true);
        for (int i = 0; i < n; i++)
        {
            // Here t is the share of the loop from 0 up to 1, not seconds. Each multiplier of t is
            // therefore a count of cycles per loop and must stay whole: 3 gives 1.5 Hz, and 110 *
            // 2 gives 220 cycles of the 110 Hz hum. A fraction would click at the seam.
            float t = (float)i / n;
            float wobble = 0.6f * Wavetable.Read(Wavetable.Sine, 3f * t);
            float phase = 110f * loop * t + wobble;
            float tone = Wavetable.Read(Wavetable.Sine, phase)
                + 0.35f * Wavetable.Read(Wavetable.Sine, 2f * phase)
                + 0.1f * Wavetable.Read(Wavetable.Sine, 3f * phase);
            float swell = 1f + 0.2f * Wavetable.Read(Wavetable.Sine, 4f * t);
            // Dips the level between 1 and 0.7, 50 times a loop, or 25 times a second.
            float purr = 1f - 0.3f * (0.5f + 0.5f * Wavetable.Read(Wavetable.Sine, 50f * t));
            mix.Data[i] = tone * swell * purr;
        }

        // The whirr is noise filtered around the loop twice, so the filter's state at the end matches its start.
        var noise = new Noise(41);
        // The noise is stored so that both passes filter the very same samples; fresh noise in the
        // second pass would break the join.
        var grains = new float[n];
        for (int i = 0; i < n; i++)
        {
            grains[i] = noise.Next();
        }
        var band = new BandPass(900f, 2f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float whirr = band.Process(grains[i]);
                // The first pass only settles the filter and its output is dropped. The second
                // starts with the filter as the last grain left it, just as it will be when
                // playback comes round again.
                if (pass == 1)
                {
                    float t = (float)i / n;
                    float flutter = 0.6f + 0.4f * Wavetable.Read(Wavetable.Sine, 25f * t);
                    mix.Data[i] += 0.35f * whirr * flutter;
                }
            }
        }
        return mix.Data;
    }

    private static float[] EatingCompleted()
    {
        var mix = new Mix(Mix.Samples(1.75));
        (float At, float Length, int Note)[] tune =
        [
            (0f, 0.13f, 79), (0.15f, 0.13f, 81), (0.3f, 0.13f, 79), (0.45f, 0.13f, 76),
            (0.6f, 0.22f, 84), (0.85f, 0.12f, 79), (1.0f, 0.5f, 84),
        ];
        foreach (var (at, length, note) in tune)
        {
            Lead.Play(mix, Mix.Samples(at), Mix.Samples(length), Pitch.Hz(note), 0.5f, 0.25f);
            Bell.Play(mix, Mix.Samples(at), Pitch.Hz(note + 12), 0.1f, 0.12f, 2f, 1f);
        }
        Bass.Play(mix, 0, Mix.Samples(0.5), Pitch.Hz(48), 0.35f);
        Bass.Play(mix, Mix.Samples(0.6), Mix.Samples(0.3), Pitch.Hz(43), 0.3f);
        Bass.Play(mix, Mix.Samples(1.0), Mix.Samples(0.5), Pitch.Hz(48), 0.35f);
        // The chord lands with the tune's last note and the bass's return to its first note. That
        // note is held until 1.5 s, leaving 0.25 s of the buffer for the tail.
        foreach (int note in new[] { 64, 67, 72 })
        {
            Marimba.Play(mix, Mix.Samples(1.0), Pitch.Hz(note), 0.12f, 0.14f);
        }
        return mix.Data;
    }

    private static float[] InsertSugar()
    {
        var mix = new Mix(Mix.Samples(1.0));
        // The grains and then the hiss draw from this one generator in turn, so adding, removing
        // or reordering a draw changes everything after it.
        var noise = new Noise(53);
        for (int g = 0; g < 90; g++)
        {
            // Grains cluster in the middle of the pour.
            float u = (noise.Next() + noise.Next()) * 0.25f + 0.5f;
            // The sum of two draws favours the middle: u runs from 0 to 1, so grains start between
            // 0.03 and 0.85 s. Two draws of 0 give u = 0.5 and a start at 0.44 s, where hump is
            // about 0.99 and the grain nearly at its fullest.
            float at = 0.03f + 0.82f * u;
            float hump = MathF.Sin(MathF.PI * Math.Clamp((at - 0.02f) / 0.9f, 0f, 1f));
            Ping.Play(mix, Mix.Samples(at), noise.Range(3200f, 7500f), noise.Range(0.25f, 1f) * (0.3f + 0.7f * hump), noise.Range(0.003f, 0.008f));
        }
        var hiss = new OnePole(6000f);
        for (int i = 0; i < mix.Length; i++)
        {
            float x = (float)i / mix.Length;
            mix.Add(i, hiss.High(noise.Next()) * 0.05f * MathF.Sin(MathF.PI * x));
        }
        return mix.Data;
    }

    private static float[] Bite()
    {
        var mix = new Mix(Mix.Samples(0.2));
        var noise = new Noise(67);
        const float dt = 1f / SampleRate;
        (float At, float Centre, float Amplitude)[] crunches = [(0f, 1900f, 1f), (0.062f, 2500f, 0.8f), (0.122f, 1600f, 0.6f)];
        // Each crunch lasts 70 ms, so neighbours overlap by 8 to 10 ms and are summed; the last
        // ends at 0.192 s, inside the 0.2 s buffer. Filters are made anew for each, so none rings
        // on into the next.
        foreach (var (at, centre, amplitude) in crunches)
        {
            var band = new BandPass(centre, 0.9f);
            var soften = new OnePole(4500f);
            var soften2 = new OnePole(4500f);
            var thump = new OnePole(380f);
            int start = Mix.Samples(at);
            int length = Mix.Samples(0.07);
            for (int i = 0; i < length; i++)
            {
                float t = i * dt;
                // Cubed noise is mostly quiet with sharp spikes: the crackle of something crisp breaking.
                float n = noise.Next();
                // Cubing takes 0.5 down to 0.125 while 1 stays 1; the factor 2.5 then wins back
                // some of the lost level.
                float crackle = n * n * n * 2.5f;
                // The exponential alone would still be at about 2% after 70 ms; the linear factor
                // brings each crunch to silence at its end, even in the middle of the buffer where
                // Render's fade doesn't reach.
                float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.018f) * (1f - (float)i / length);
                float s = soften2.Low(soften.Low(band.Process(crackle))) + 1.5f * thump.Low(noise.Next());
                mix.Add(start + i, s * env * amplitude);
            }
        }
        return mix.Data;
    }

    private static float[] MachineOn()
    {
        var mix = new Mix(Mix.Samples(0.52));
        const float dt = 1f / SampleRate;
        float phase = 0f;
        float twang = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float t = i * dt;
            // A spring: the pitch swings around its rest note and settles.
            float swing = 0.3f * MathF.Exp(-t / 0.16f) * Wavetable.Read(Wavetable.Sine, 9f * t);
            // The last factor starts the pitch a quarter low, at 187.5 Hz, and lets it spring up
            // towards 250 Hz while the swing is added on top.
            float hz = 250f * (1f + swing) * (1f - 0.25f * MathF.Exp(-t / 0.03f));
            phase += hz * dt;
            twang += hz * 2f * dt;
            // Bends the fundamental's phase at twice its frequency, for a metallic onset that
            // clears within a few tenths of a second. The two overtones read the unbent phase.
            float m = 0.12f * MathF.Exp(-t / 0.08f) * Wavetable.Read(Wavetable.Sine, twang);
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.17f);
            float tone = Wavetable.Read(Wavetable.Sine, phase + m) + 0.35f * Wavetable.Read(Wavetable.Sine, 2f * phase) + 0.12f * Wavetable.Read(Wavetable.Sine, 3f * phase);
            mix.Add(i, tone * env);
        }
        return mix.Data;
    }

    private static float[] CottonDone()
    {
        var mix = new Mix(Mix.Samples(0.8));
        int[] notes = [84, 88, 91, 96, 100];
        for (int n = 0; n < notes.Length; n++)
        {
            float amplitude = n == notes.Length - 1 ? 0.5f : 0.75f;
            Bell.Play(mix, Mix.Samples(n * 0.055f), Pitch.Hz(notes[n]), amplitude, 0.16f, 2f, 1.3f);
        }
        var noise = new Noise(71);
        for (int g = 0; g < 24; g++)
        {
            // Maps a draw from -1..1 to a start between 0.08 and 0.58 s, so the sparkles begin
            // just after the first bell and go on past the last, which starts at 0.22 s.
            float at = 0.08f + 0.5f * (noise.Next() * 0.5f + 0.5f);
            Ping.Play(mix, Mix.Samples(at), noise.Range(5000f, 8500f), noise.Range(0.08f, 0.2f), 0.012f);
        }
        return mix.Data;
    }

    private static float[] Coins()
    {
        var mix = new Mix(Mix.Samples(0.6));
        (float At, int Note, float Amplitude)[] tings = [(0f, 88, 0.8f), (0.085f, 95, 1f), (0.17f, 100, 0.55f)];
        foreach (var (at, note, amplitude) in tings)
        {
            // A harmonic ratio keeps it sweet; the high index gives the metal its edge.
            Bell.Play(mix, Mix.Samples(at), Pitch.Hz(note), amplitude, 0.09f, 3f, 1.8f);
        }
        return mix.Data;
    }

    private static float[] UnlockedDecoration()
    {
        var mix = new Mix(Mix.Samples(1.05));
        int[] climb = [72, 76, 79, 84];
        for (int n = 0; n < climb.Length; n++)
        {
            int at = Mix.Samples(n * 0.1f);
            Lead.Play(mix, at, Mix.Samples(0.08), Pitch.Hz(climb[n]), 0.3f, 0.5f);
            Bell.Play(mix, at, Pitch.Hz(climb[n] + 12), 0.12f, 0.1f, 2f, 1f);
        }
        // The climb's last note starts at 0.3 s and lasts 0.08 s, so the chord enters after a 0.04
        // s gap. It sounds the climb's four notes together, each softer than before because they
        // add up.
        int chord = Mix.Samples(0.42);
        foreach (int note in new[] { 72, 76, 79, 84 })
        {
            Lead.Play(mix, chord, Mix.Samples(0.38), Pitch.Hz(note), 0.2f, 0.5f);
        }
        Bell.Play(mix, chord, Pitch.Hz(96), 0.15f, 0.18f, 2f, 1.2f);
        Bass.Play(mix, chord, Mix.Samples(0.38), Pitch.Hz(48), 0.3f);
        return mix.Data;
    }

    /// <summary>Bright: sparkles far up the scale (pings of 5 to 8.5 kHz, bells with overtones near 8 kHz).</summary>
    private sealed record Entry(string Name, bool Loop, float Volume, float Peak, Func<float[]> Make, bool Bright = false);
}
