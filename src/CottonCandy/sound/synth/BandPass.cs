/*
 * Filters one sample per Process call, keeping two memory values from call to call; Tune replaces
 * only the coefficients, so the centre can move between samples.
 */
namespace CottonCandy.Sound.Synth;

/// <summary>A trapezoidal state-variable band-pass: stays stable while its centre sweeps, which whooshes need.</summary>
public struct BandPass
{
    private float ic1;
    private float ic2;
    private float a1;
    private float a2;
    private float a3;

    public BandPass(float centreHz, float q)
    {
        Tune(centreHz, q);
    }

    public void Tune(float centreHz, float q)
    {
        // The centre is capped at 19845 Hz, since the tangent runs off to infinity at half the
        // sample rate.
        float g = MathF.Tan(MathF.PI * Math.Min(centreHz, Mix.SampleRate * 0.45f) / Mix.SampleRate);
        float k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return v1;
    }
}
