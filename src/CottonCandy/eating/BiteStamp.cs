using CottonCandy.Platform.UI;

namespace CottonCandy.Eating;

/// <summary>
/// The bite's shape, drawn once in code: white outside, dark inside a round bite with little
/// tooth scallops, and grey on a soft rim between. Only the blue channel is read. The bite is
/// smaller than its 128-texel block, so that a candy takes a dozen bites or so, not three.
/// </summary>
public static class BiteStamp
{
    public const int Size = 128;
    public const float Eaten = 0.1f;
    public const float Rim = 0.55f;
    public const float BiteRadius = 26f;
    public const float RimWidth = 6f;

    public static Texture Make()
    {
        var t = new Texture(Size, Size);
        const float c = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var edge = BiteRadius + 1.6f * MathF.Cos(7 * MathF.Atan2(dy, dx));
                var v = d < edge - RimWidth ? Eaten : d < edge ? Rim : 1f;
                var b = (byte)MathF.Round(v * 255);
                var i = (y * Size + x) * 4;
                (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (b, b, b, 255);
            }
        t.Apply();
        return t;
    }
}
