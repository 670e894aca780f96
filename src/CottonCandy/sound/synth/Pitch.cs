namespace CottonCandy.Sound.Synth;

/// <summary>Equal-tempered note numbers (60 = middle C) to hertz.</summary>
public static class Pitch
{
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
