/*
 * Collects the cost of single frames and formats them as one row of a Markdown table. Begin and
 * End enclose a stretch of frames and Frame measures one step; several stretches may add to the
 * same object, so set-up between them stays out of the collection counts. Row and Percentile read
 * the totals afterwards and need at least one recorded frame.
 */
using System.Diagnostics;
using System.Globalization;

namespace CottonCandy.Bench;

/// <summary>Per-frame costs of a run of headless frames: time, main-thread allocation and collections.</summary>
public sealed class FrameStats
{
    readonly List<double> microseconds = [];
    long allocated;
    int allocatingFrames;
    readonly int[] gcStart = new int[3];
    readonly int[] gcs = new int[3];

    public int Count => microseconds.Count;

    public void Begin()
    {
        for (var g = 0; g < 3; g++) gcStart[g] = GC.CollectionCount(g);
    }

    /// <summary>Times one frame; the input for it was queued before.</summary>
    public void Frame(Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        step();
        var elapsed = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        // Taken before the list grows, so the list's own allocation is not charged to the frame.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        microseconds.Add(elapsed);
        allocated += bytes;
        if (bytes > 0) allocatingFrames++;
    }

    public void End()
    {
        for (var g = 0; g < 3; g++) gcs[g] += GC.CollectionCount(g) - gcStart[g];
    }

    public double Percentile(double p)
    {
        var sorted = microseconds.ToArray();
        Array.Sort(sorted);
        // With 2000 frames, p 0.5 takes index 1000; the cap keeps p 1 inside the array.
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }

    public string Row(string state) => string.Format(CultureInfo.InvariantCulture,
        "| {0} | {1} | {2:0.0} | {3:0.0} | {4:0} | {5:0.0} % | {6}/{7}/{8} |",
        state, Count, Percentile(0.5), Percentile(0.99), allocated / (double)Math.Max(1, Count), 100.0 * allocatingFrames / Math.Max(1, Count), gcs[0], gcs[1], gcs[2]);

    public const string Header = "| state | frames | median µs | p99 µs | bytes/frame | frames allocating | GC 0/1/2 |\n|---|---|---|---|---|---|---|";
}
