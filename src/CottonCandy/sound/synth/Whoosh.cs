namespace CottonCandy.Sound.Synth;

/// <summary>Air moving past: noise through two band-passes whose centre glides, under a swell that peaks where asked.</summary>
public static class Whoosh
{
    /// <param name="peakAt">Where the swell is loudest, as a fraction of the length (small = fast attack, large = a reversed feel).</param>
    public static void Play(Mix mix, int start, int length, float fromHz, float toHz, float amplitude, Noise noise, float peakAt, float q = 2.2f)
    {
        // Two stages give steep skirts, so the glide is heard as a pitch sweep rather than plain hiss.
        var first = new BandPass(fromHz, q);
        var second = new BandPass(fromHz, q);
        var soften = new OnePole(7000f);
        float ratio = toHz / fromHz;
        for (int i = 0; i < length; i++)
        {
            float x = (float)i / length;
            if ((i & 15) == 0)
            {
                float centre = fromHz * MathF.Pow(ratio, x);
                first.Tune(centre, q);
                second.Tune(centre, q);
            }
            float swell = x < peakAt ? x / peakAt : 1f - (x - peakAt) / (1f - peakAt);
            swell = swell * swell * (3f - 2f * swell);
            float s = soften.Low(second.Process(first.Process(noise.Next())));
            mix.Add(start + i, s * swell * amplitude);
        }
    }
}
