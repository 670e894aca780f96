/*
 * Works on a finished buffer in place: ScaleToPeak multiplies every sample by one gain taken from
 * the loudest, and FadeEdges shapes both ends with Ramp.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>Whole-buffer finishing steps: level and click-free edges.</summary>
public static class Clip
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    public static void ScaleToPeak(float[] samples, float target)
    {
        float peak = Peak(samples);
        // An empty or silent buffer is left alone, as the gain would divide by zero.
        if (peak <= 0f)
        {
            return;
        }
        float gain = target / peak;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Raised-cosine fades that land exactly on zero at both ends.</summary>
    public static void FadeEdges(float[] samples, float fadeInSeconds, float fadeOutSeconds)
    {
        int n = samples.Length;
        // Each fade takes at least one sample and at most half the buffer, so the two cannot
        // overlap; a single sample gets none, because 1 / 2 is 0.
        int fadeIn = Math.Min(n / 2, Math.Max(1, Mix.Samples(fadeInSeconds)));
        int fadeOut = Math.Min(n / 2, Math.Max(1, Mix.Samples(fadeOutSeconds)));
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= Ramp((float)i / fadeIn);
        }
        for (int i = 0; i < fadeOut; i++)
        {
            samples[n - 1 - i] *= Ramp((float)i / fadeOut);
        }
    }

    private static float Ramp(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
