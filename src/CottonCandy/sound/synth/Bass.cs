/*
 * Adds one note to a mix sample by sample: a single phase drives three sines, and the envelope
 * rises for 6 ms, sinks while the gate is open and fades over 45 ms after it.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>A round plucked bass; the 2nd and 3rd harmonics let it be heard on small speakers.</summary>
public static class Bass
{
    public static int Length(int gate) => gate + Mix.Samples(0.045);

    public static void Play(Mix mix, int start, int gate, float hz, float amplitude)
    {
        const float dt = 1f / Mix.SampleRate;
        int attack = Mix.Samples(0.006);
        int release = Length(gate) - gate;
        float decay = MathF.Exp(-dt / 0.35f);
        float level = 1f;
        float phase = 0f;
        for (int i = 0; i < gate + release; i++)
        {
            float env = level * (i < attack ? (float)i / attack : 1f);
            if (i < gate)
            {
                // Sinks from 1 towards 0.55 with a 0.35 second time constant; once the gate closes
                // it stays put, so the release starts from the level reached.
                level = 0.55f + (level - 0.55f) * decay;
            }
            else
            {
                float r = 1f - (float)(i - gate) / release;
                env *= r * r;
            }
            phase += hz * dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            float tone = Wavetable.Read(Wavetable.Sine, phase)
                + 0.35f * Wavetable.Read(Wavetable.Sine, 2f * phase)
                + 0.12f * Wavetable.Read(Wavetable.Sine, 3f * phase);
            mix.Add(start + i, tone * env * amplitude);
        }
    }
}
