namespace CottonCandy.Sound.Synth;

/// <summary>Seeded xorshift noise so every render of a clip is identical.</summary>
public sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    public float Range(float low, float high) => low + (high - low) * (Next() * 0.5f + 0.5f);
}
