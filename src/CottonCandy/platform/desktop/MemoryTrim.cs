using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Gives back what a burst of picture making leaves behind: the pixel arrays that went to the GPU
/// (garbage on the managed heap until a full collection, which a game that hardly allocates
/// seldom makes) and the C heap's freed pages (Skia's bitmaps, the GPU's old textures), which glibc
/// keeps for itself unless told. Off the main thread; one at a time.
/// </summary>
public static class MemoryTrim
{
    static int running;
    static int done;

    /// <summary>Bytes the collector may keep committed beyond its heap before a trim makes it give them back.</summary>
    const long HeldAtMost = 8 << 20;

    static readonly object gate = new();
    static double longestCollection;

    /// <summary>The longest collection a trim made, in milliseconds: how long it held the game's thread.</summary>
    public static double LongestCollection { get { lock (gate) return longestCollection; } }

    /// <summary>Trims finished since the start, for a benchmark's memory line.</summary>
    public static int Done => Volatile.Read(ref done);

    /// <summary>
    /// Once, before the picture workers start: blocks of 256 KB and more (Skia's bitmaps, a capture's
    /// pixels) get mappings of their own, handed back whole when freed. Left to itself glibc raises that
    /// line to the largest block freed so far, and from then on such blocks are cut from its heaps,
    /// which they leave in pieces too small to give back: the working set grew with every play.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref configured, 1) == 1) return;
        try { MallOpt(MmapThreshold, 256 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static int configured;
    const int MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int parameter, int value);

    /// <summary>Starts a trim unless one is running.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref running, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { Now(); }
            finally { Volatile.Write(ref running, 0); }
        }, null);
    }

    /// <summary>The trim itself, on the calling thread.</summary>
    public static void Now()
    {
        var started = Stopwatch.GetTimestamp();
        // Compacting, the large arrays too (a sweep alone keeps the heap's pages round what survived), and
        // the emptied regions handed back when the collector keeps many for later. It stops the game's
        // thread some milliseconds, once a burst of pictures is over: within a frame.
        var info = GC.GetGCMemoryInfo();
        // Handing regions back costs more: only when the collector holds much more than the heap it has.
        var held = info.TotalCommittedBytes - info.HeapSizeBytes > HeldAtMost;
        GC.Collect(2, held ? GCCollectionMode.Aggressive : GCCollectionMode.Forced, blocking: true, compacting: true);
        var collected = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (OperatingSystem.IsLinux()) Native();
        lock (gate) longestCollection = Math.Max(longestCollection, collected);
        Interlocked.Increment(ref done);
    }

    static void Native()
    {
        try { MallocTrim(0); }
        // Another C library (musl) has no such call and nothing to trim this way.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);
}
