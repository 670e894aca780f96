namespace CottonCandy.Sound.Synth;

/// <summary>Band-limited single-cycle tables: a lookup is much cheaper than Math.Sin per sample and keeps high notes free of aliasing.</summary>
public static class Wavetable
{
    public const int Size = 4096;

    public static readonly float[] Sine = Build(h => h == 1 ? 1.0 : 0.0, 1);

    // Odd harmonics falling with 1/n^2: a mellow, flute-like tone.
    public static readonly float[] Triangle = Build(h => h % 2 == 1 ? ((h / 2) % 2 == 0 ? 1.0 : -1.0) / (h * h) : 0.0, 15);

    // Odd harmonics with an extra roll-off: a square with its edges rounded off.
    public static readonly float[] SoftSquare = Build(h => h % 2 == 1 ? Math.Exp(-h / 6.0) / h : 0.0, 11);

    /// <summary>Reads a table at a phase in cycles (any value; only the fraction counts).</summary>
    public static float Read(float[] table, float phase)
    {
        phase -= (int)phase;
        if (phase < 0f)
        {
            phase += 1f;
        }
        float p = phase * Size;
        int i = (int)p;
        float a = table[i];
        return a + (table[i + 1] - a) * (p - i);
    }

    private static float[] Build(Func<int, double> amplitude, int harmonics)
    {
        // Two guard samples so the interpolation never reads past the end, even at phase 1.0 after rounding.
        var table = new float[Size + 2];
        double peak = 0;
        var raw = new double[Size];
        for (int i = 0; i < Size; i++)
        {
            double x = 2 * Math.PI * i / Size;
            double v = 0;
            for (int h = 1; h <= harmonics; h++)
            {
                v += amplitude(h) * Math.Sin(h * x);
            }
            raw[i] = v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        for (int i = 0; i < Size; i++)
        {
            table[i] = (float)(raw[i] / peak);
        }
        table[Size] = table[0];
        table[Size + 1] = table[1];
        return table;
    }
}
