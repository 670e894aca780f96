using System.Diagnostics;
using System.Globalization;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Counts every drawn frame of a whole road for a benchmark: update-and-draw time against 16.7, 33
/// and 50 ms, the longest frame and where it fell (scene and script step), and the longest gap
/// between two shown frames; then writes one "Road" log line.
/// </summary>
public sealed class RoadMeter
{
    static readonly double[] Limits = [1000 / 60.0, 1000 / 30.0, 50];

    double[] times = new double[1 << 14];
    readonly int[] over = new int[3];
    int count;
    bool on;
    double longest, longestGap, longestAfter;
    string longestScene = "", longestStep = "";
    int longestLine;
    long lastShown;

    /// <summary>The first frames over 16.7 ms, each with where it fell, listed after the road's line.</summary>
    readonly (double ms, double update, string scene, int line, string step, double after)[] slow = new (double, double, string, int, string, double)[32];
    int slowCount;

    public string? Road(string what)
    {
        if (what == "begin")
        {
            if (on) return "already counting a road";
            (on, count, longest, longestGap, lastShown, slowCount) = (true, 0, 0, 0, 0, 0);
            Array.Clear(over);
            return null;
        }
        if (!on) return "no road is being counted";
        on = false;
        Write();
        return null;
    }

    /// <summary>At the end of a frame's draw: its time and its update's share, its scene and the script's step with when that began.</summary>
    public void Frame(double milliseconds, double update, string scene, int line, string? step, long stepSince)
    {
        if (!on) return;
        var now = Stopwatch.GetTimestamp();
        if (lastShown != 0) longestGap = Math.Max(longestGap, Stopwatch.GetElapsedTime(lastShown, now).TotalMilliseconds);
        lastShown = now;
        if (count == times.Length) Array.Resize(ref times, count * 2);
        times[count++] = milliseconds;
        for (var i = 0; i < Limits.Length; i++)
            if (milliseconds > Limits[i]) over[i]++;
        if (milliseconds > Limits[0] && slowCount < slow.Length)
            slow[slowCount++] = (milliseconds, update, scene, line, step ?? "(the script's end)", Stopwatch.GetElapsedTime(stepSince, now).TotalSeconds);
        if (milliseconds <= longest) return;
        (longest, longestScene, longestLine, longestStep) = (milliseconds, scene, line, step ?? "(the script's end)");
        longestAfter = Stopwatch.GetElapsedTime(stepSince, now).TotalSeconds;
    }

    void Write()
    {
        Array.Sort(times, 0, count);
        double At(double q) => count == 0 ? 0 : times[Math.Min(count - 1, (int)(count * q))];
        Log.Line(string.Format(CultureInfo.InvariantCulture,
            "Road frames={0} p50_ms={1:0.000} p99_ms={2:0.000} over_16_7={3} over_33={4} over_50={5} longest_ms={6:0.0} longest_gap_ms={7:0.0} longest_at: {8}, {9:0.00} s into line {11} \"{10}\"",
            count, At(0.5), At(0.99), over[0], over[1], over[2], longest, longestGap, longestScene, longestAfter, PrintableText.Of(longestStep, 120), longestLine));
        for (var i = 0; i < slowCount; i++)
            Log.Line(string.Format(CultureInfo.InvariantCulture, "Road slow frame: {0:0.0} ms (update {1:0.0} ms) in {2}, {3:0.00} s into line {4} \"{5}\"", slow[i].ms, slow[i].update, slow[i].scene, slow[i].after, slow[i].line, PrintableText.Of(slow[i].step, 120)));
    }
}
