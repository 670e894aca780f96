namespace CottonCandy.Tests.Sound;

/// <summary>
/// Integrated loudness (EBU R128 / ITU-R BS.1770: K-weighting, 400 ms blocks every 100 ms, gates at
/// -70 LUFS and -10 LU) and true peak (4x oversampled) of one mono channel. A one-shot sound is measured
/// as it is heard, alone in silence; a loop as it goes round, its end running on into its start.
/// </summary>
public static class LoudnessMeter
{
    const double AbsoluteGate = -70;
    const double RelativeGate = -10;

    /// <summary>Integrated loudness in LUFS; -inf for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate, bool loop)
    {
        var signal = loop ? samples.ToArray() : InSilence(samples, rate);
        var power = WeightedPower(signal, rate, loop);
        int block = (int)Math.Round(0.4 * rate), step = (int)Math.Round(0.1 * rate);
        var sums = new double[power.Length + 1];
        for (var i = 0; i < power.Length; i++) sums[i + 1] = sums[i] + power[i];
        double Energy(int from)
        {
            var to = from + block;
            if (to <= power.Length) return sums[to] - sums[from];
            return sums[power.Length] - sums[from] + sums[to - power.Length];
        }

        var blocks = new List<double>();
        var last = loop ? power.Length - 1 : power.Length - block;
        for (var at = 0; at <= last; at += step) blocks.Add(Energy(at) / block);
        var loud = blocks.Where(z => Lufs(z) > AbsoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        var threshold = Lufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(z => Lufs(z) > threshold).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>The true peak in dBTP: the highest point of the waveform between its samples too.</summary>
    public static double TruePeak(ReadOnlySpan<float> samples, bool loop)
    {
        var n = samples.Length;
        var peak = 0.0;
        for (var i = 0; i < n; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
            for (var phase = 1; phase < Oversampling; phase++)
            {
                var sum = 0.0;
                var taps = Interpolator[phase];
                for (var k = 0; k < taps.Length; k++)
                {
                    var j = i + k - TapsPerPhase / 2 + 1;
                    if (loop) j = ((j % n) + n) % n;
                    else if ((uint)j >= (uint)n) continue;
                    sum += taps[k] * samples[j];
                }
                peak = Math.Max(peak, Math.Abs(sum));
            }
        }
        return 20 * Math.Log10(peak);
    }

    /// <summary>The mean square of the K-weighted signal over all of it, ungated (to check the filters against another tool).</summary>
    public static double WeightedMeanSquare(ReadOnlySpan<float> samples, int rate) => WeightedPower(samples.ToArray(), rate, loop: false).Average();

    static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);

    static float[] InSilence(ReadOnlySpan<float> samples, int rate)
    {
        var pad = (int)Math.Round(0.4 * rate);
        var padded = new float[samples.Length + 2 * pad];
        samples.CopyTo(padded.AsSpan(pad));
        return padded;
    }

    /// <summary>The squared K-weighted samples; a loop's filters start from the state its end leaves them in.</summary>
    static double[] WeightedPower(float[] signal, int rate, bool loop)
    {
        var shelf = Biquad.Shelf(rate);
        var highPass = Biquad.HighPass(rate);
        if (loop)
        {
            var warm = Math.Min(signal.Length, 2 * rate);
            for (var i = signal.Length - warm; i < signal.Length; i++) highPass.Run(shelf.Run(signal[i]));
        }
        var power = new double[signal.Length];
        for (var i = 0; i < signal.Length; i++)
        {
            var y = highPass.Run(shelf.Run(signal[i]));
            power[i] = y * y;
        }
        return power;
    }

    /// <summary>A direct-form biquad; the two K-weighting stages are derived from their analogue prototypes for any rate.</summary>
    public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public (double B0, double B1, double B2, double A1, double A2) Coefficients => (b0, b1, b2, a1, a2);

        public double Run(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }

        /// <summary>The head's high shelf (+4 dB above about 1.7 kHz).</summary>
        public static Biquad Shelf(int rate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            var k = Math.Tan(Math.PI * f0 / rate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        /// <summary>The RLB high-pass (about 38 Hz).</summary>
        public static Biquad HighPass(int rate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            var k = Math.Tan(Math.PI * f0 / rate);
            var a0 = 1 + k / q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }

    const int Oversampling = 4;
    const int TapsPerPhase = 16;

    // Windowed-sinc interpolator, one row of taps for each of the in-between phases.
    static readonly double[][] Interpolator = Enumerable.Range(0, Oversampling).Select(phase =>
    {
        var taps = new double[TapsPerPhase];
        for (var k = 0; k < TapsPerPhase; k++)
        {
            // Distance, in input samples, from the point being made to input sample k.
            var x = k - TapsPerPhase / 2 + 1 - phase / (double)Oversampling;
            var sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            var window = 0.5 + 0.5 * Math.Cos(Math.PI * x / (TapsPerPhase / 2.0));
            taps[k] = sinc * window;
        }
        return taps;
    }).ToArray();
}
