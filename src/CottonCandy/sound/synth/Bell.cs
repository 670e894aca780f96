/*
 * Adds one struck note to a mix, bending the phase of two sines, the carrier and its twin, by a
 * third. Loudness and bend both decay, the bend about three times as fast, which is why the tone
 * clears as it rings.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>An FM chime: a bright strike that mellows into a pure tone, with a slightly detuned twin for shimmer.</summary>
public static class Bell
{
    /// <summary>
    /// Five time constants: 0.3 gives 1.5 seconds, by which time under 1% of the strike is left.
    /// </summary>
    public static int Length(float decaySeconds = 0.3f) => Mix.Samples(decaySeconds * 5f);

    public static void Play(Mix mix, int start, float hz, float amplitude, float decaySeconds = 0.3f, float ratio = 2f, float index = 1.6f)
    {
        const float dt = 1f / Mix.SampleRate;
        int length = Length(decaySeconds);
        int attack = Mix.Samples(0.002);
        float decay = MathF.Exp(-dt / decaySeconds);
        float indexDecay = MathF.Exp(-dt / (decaySeconds * 0.35f));
        float env = 1f;
        // Turns the index from radians into cycles, the unit of the phases: 1.6 becomes about
        // 0.25.
        float depth = index / (2f * MathF.PI);
        float carrier = 0f;
        float twin = 0f;
        float modulator = 0f;
        for (int i = 0; i < length; i++)
        {
            float a = Mix.StrikeGain(i, length, attack);
            carrier += hz * dt;
            twin += hz * 1.0027f * dt;
            modulator += hz * ratio * dt;
            if (carrier >= 1f)
            {
                carrier -= 1f;
            }
            if (twin >= 1f)
            {
                twin -= 1f;
            }
            if (modulator >= 1f)
            {
                modulator -= 1f;
            }
            float m = depth * Wavetable.Read(Wavetable.Sine, modulator);
            float tone = Wavetable.Read(Wavetable.Sine, carrier + m) + 0.3f * Wavetable.Read(Wavetable.Sine, twin + 0.5f * m);
            // The 0.77 brings carrier and twin, 1.3 together, back to about 1.
            mix.Add(start + i, tone * env * a * amplitude * 0.77f);
            env *= decay;
            depth *= indexDecay;
        }
    }
}
