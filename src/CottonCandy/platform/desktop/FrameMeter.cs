using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Measures a run of frames for a benchmark: update-and-draw time, process CPU, main-thread
/// allocation and the device's draw counts, then writes one "Measured" log line and the last
/// frame's quads beside the screenshots.
/// </summary>
public sealed class FrameMeter
{
    readonly string folder;
    double[] times = [];
    string? name;
    int wanted, count;
    TimeSpan cpuStart;
    long allocatedStart;
    int gcStart;
    long draws, textures, sprites;
    long enlargedStart;
    double overdraw;

    public FrameMeter(string folder) => this.folder = folder;

    public bool Measuring => name != null;

    public string? Begin(string what, int frames)
    {
        if (name != null) return "already measuring " + name;
        (name, wanted, count) = (what, frames, 0);
        if (times.Length < frames) times = new double[frames];
        cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        allocatedStart = GC.GetAllocatedBytesForCurrentThread();
        gcStart = GC.CollectionCount(0);
        draws = textures = sprites = 0;
        overdraw = 0;
        return null;
    }

    /// <summary>At the end of a frame's draw, before it is shown.</summary>
    public void Frame(double milliseconds, in GraphicsMetrics metrics, QuadLog quads, TextureCache cache)
    {
        if (name is null) return;
        if (count == 0) enlargedStart = cache.EnlargedDraws;
        times[count++] = milliseconds;
        draws += metrics.DrawCount;
        textures += metrics.TextureCount;
        sprites += metrics.SpriteCount;
        overdraw += quads.Overdraw;
        if (count < wanted) return;
        // Counted before the process is asked for its time, which makes an object of its own.
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedStart) / (double)count;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / count;
        Array.Sort(times, 0, count);
        var mean = 0.0;
        for (var i = 0; i < count; i++) mean += times[i];
        using var self = Process.GetCurrentProcess();
        Log.Line(string.Format(CultureInfo.InvariantCulture,
            "Measured {0} frames={1} mean_ms={2:0.000} p50_ms={3:0.000} p99_ms={4:0.000} cpu_ms={5:0.000} alloc_b={6:0} gc0={7} draws={8:0.0} textures={9:0.0} sprites={10:0.0} quads={11} overdraw={12:0.00} texture_mib={13:0.0} workingset_mib={14:0.0} managed_mib={15:0.0} enlarged={16}",
            name, count, mean / count, times[count / 2], times[Math.Min(count - 1, (int)(count * 0.99))], cpu, allocated, GC.CollectionCount(0) - gcStart,
            draws / (double)count, textures / (double)count, sprites / (double)count, quads.Count, overdraw / count,
            cache.Bytes / 1048576.0, self.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, cache.EnlargedDraws - enlargedStart));
        // Where the working set is, beside it: the figures a memory hunt starts from.
        if (MemoryBreakdown.Describe() is { } memory) Log.Line("Memory " + name + " " + memory);
        Directory.CreateDirectory(folder);
        quads.Write(Path.Combine(folder, name + ".quads"));
        cache.Describe(Path.Combine(folder, name + ".textures"));
        name = null;
    }
}
