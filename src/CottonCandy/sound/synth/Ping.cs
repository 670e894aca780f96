/*
 * Builds one grain sample by sample: a sine read from the shared table, under a linear attack, an
 * exponential decay and a straight fade.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>A tiny, very short sine ping: one grain of sugar or one glint of sparkle.</summary>
public static class Ping
{
    public static void Play(Mix mix, int start, float hz, float amplitude, float decaySeconds)
    {
        const float dt = 1f / Mix.SampleRate;
        // After five decay times env is down to e^-5, about 0.7%; the fade in a takes the rest
        // towards zero, avoiding a click.
        int length = Mix.Samples(decaySeconds * 5f);
        int attack = Math.Max(1, Mix.Samples(0.0006));
        float decay = MathF.Exp(-dt / decaySeconds);
        float env = 1f;
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float a = (i < attack ? (float)i / attack : 1f) * (1f - (float)i / length);
            phase += hz * dt;
            // One subtraction is enough while hz stays below the sample rate.
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            mix.Add(start + i, Wavetable.Read(Wavetable.Sine, phase) * env * a * amplitude);
            env *= decay;
        }
    }
}
