/*
 * Shapes one noise value per sample with two high-passes, a softening low-pass and an envelope, so
 * hits sharing a Noise depend on the order they are played in.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>A shaker hit: high-passed noise with a soft swell and a quick fall.</summary>
public static class Shaker
{
    /// <summary>
    /// Play takes its length from here, so a caller sizing a note must give both the same
    /// decaySeconds.
    /// </summary>
    public static int Length(float decaySeconds = 0.035f) => Mix.Samples(decaySeconds * 5f);

    public static void Play(Mix mix, int start, float amplitude, Noise noise, float decaySeconds = 0.035f)
    {
        const float dt = 1f / Mix.SampleRate;
        int length = Length(decaySeconds);
        int attack = Mix.Samples(0.006);
        var first = new OnePole(4500f);
        var second = new OnePole(4500f);
        var smooth = new OnePole(11000f);
        float decay = MathF.Exp(-dt / decaySeconds);
        float env = 1f;
        for (int i = 0; i < length; i++)
        {
            float a = i < attack ? (float)i / attack : 1f;
            float tail = 1f - (float)i / length;
            float s = smooth.Low(second.High(first.High(noise.Next())));
            mix.Add(start + i, s * env * a * tail * amplitude);
            // The decay waits for the attack, so env is still 1 at the top of the swell.
            if (i >= attack)
            {
                env *= decay;
            }
        }
    }
}
