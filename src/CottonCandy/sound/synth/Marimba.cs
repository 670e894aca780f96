/*
 * Adds one struck note to a mix as three sines read from one phase, each with its own decay,
 * multiplied down every sample, under the shared strike gain.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>A struck bar: a ringing fundamental plus the quickly dying 4x and 10x modes that make the mallet's knock.</summary>
public static class Marimba
{
    /// <summary>
    /// Four time constants leave about 2% of the fundamental, which the end ramp of StrikeGain
    /// takes to zero.
    /// </summary>
    public static int Length(float decaySeconds = 0.35f) => Mix.Samples(decaySeconds * 4f);

    public static void Play(Mix mix, int start, float hz, float amplitude, float decaySeconds = 0.35f)
    {
        const float dt = 1f / Mix.SampleRate;
        int length = Length(decaySeconds);
        int attack = Mix.Samples(0.0015);
        float d1 = MathF.Exp(-dt / decaySeconds);
        float d2 = MathF.Exp(-dt / (decaySeconds * 0.15f));
        float d3 = MathF.Exp(-dt / 0.012f);
        float e1 = 1f;
        float e2 = 0.22f;
        // The top mode is left out from 800 Hz up, where it would sound at 8000 Hz or more.
        float e3 = hz * 10f < 8000f ? 0.06f : 0f;
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float env = Mix.StrikeGain(i, length, attack);
            phase += hz * dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            float tone = e1 * Wavetable.Read(Wavetable.Sine, phase)
                + e2 * Wavetable.Read(Wavetable.Sine, 4f * phase)
                + e3 * Wavetable.Read(Wavetable.Sine, 10f * phase);
            e1 *= d1;
            e2 *= d2;
            e3 *= d3;
            mix.Add(start + i, tone * env * amplitude);
        }
    }
}
