/*
 * Adds one melody note to a mix: each sample reads two waveforms at one shared phase and scales
 * them by an envelope that follows the gate and then releases.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>The melody voice: triangle blended with a rounded square, with vibrato that fades in so short notes stay clean.</summary>
public static class Lead
{
    private const float Attack = 0.012f;
    private const float Decay = 0.09f;
    private const float Sustain = 0.7f;
    private const float Release = 0.07f;

    /// <summary>Samples the note sounds, its release included.</summary>
    public static int Length(int gate) => gate + Mix.Samples(Release);

    public static void Play(Mix mix, int start, int gate, float hz, float amplitude, float squareMix = 0.35f)
    {
        const float dt = 1f / Mix.SampleRate;
        int release = Mix.Samples(Release);
        int total = Length(gate);
        float phase = 0f;
        float lfo = 0f;
        float level = 0f;
        for (int i = 0; i < total; i++)
        {
            float t = i * dt;
            if (i < gate)
            {
                // Rises to 1 in 12 ms, falls to 0.7 by 102 ms and holds there.
                level = t < Attack ? t / Attack
                    : t < Attack + Decay ? 1f - (1f - Sustain) * (t - Attack) / Decay
                    : Sustain;
            }
            float env = level;
            if (i >= gate)
            {
                float r = 1f - (float)(i - gate) / release;
                // The level no longer changes after the gate, so even a note cut short in its
                // attack fades from where it had got to.
                env = level * r * r;
            }
            // No vibrato up to 0.12 s, then a growing one that reaches its full 1.2% of pitch at
            // 0.27 s.
            float depth = Math.Clamp((t - 0.12f) / 0.15f, 0f, 1f) * 0.012f;
            lfo += 5.5f * dt;
            phase += hz * (1f + depth * Wavetable.Read(Wavetable.Sine, lfo)) * dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            float tone = Wavetable.Read(Wavetable.Triangle, phase) * (1f - squareMix)
                + Wavetable.Read(Wavetable.SoftSquare, phase) * squareMix;
            mix.Add(start + i, tone * env * amplitude);
        }
    }
}
