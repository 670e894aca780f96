/*
 * Checks, on Linux only, that the memory breakdown adds up to the resident size and that a trim
 * really lowers that size. Both tests read the numbers by parsing the breakdown's one-line
 * description.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using CottonCandy.Platform.Desktop;

namespace CottonCandy.Tests.Desktop;

[Collection("Game")]
public class MemoryTrimTests
{
    /// <summary>
    /// Words without exactly one equals sign are dropped, and a name that appears twice makes
    /// ToDictionary throw.
    /// </summary>
    static Dictionary<string, double> Fields(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    /// <summary>
    /// These names must match those in the breakdown's line. A group missing here would leave the
    /// sum short of the resident size.
    /// </summary>
    static readonly string[] Groups = ["anon", "gl", "skia", "runtime", "sdl_openal", "assemblies", "stacks", "kernel", "shared", "other_files"];

    [Fact]
    public void The_breakdown_accounts_for_the_whole_resident_set()
    {
        if (!OperatingSystem.IsLinux()) return;
        var line = MemoryBreakdown.Describe();
        Assert.NotNull(line);
        var f = Fields(line);
        Assert.True(f["rss"] > 20, line);
        // Each group is rounded to a tenth of a MiB: their sum is the whole, within that.
        var sum = f.Where(p => Groups.Contains(p.Key)).Sum(p => p.Value);
        // Ten groups at 0.1 each allow the sum to be 1 MiB off either way.
        Assert.InRange(sum, f["rss"] - 0.1 * Groups.Length, f["rss"] + 0.1 * Groups.Length);
        Assert.True(f["assemblies"] > 0 && f["runtime"] > 0 && f["anon"] > 0, line);
        Assert.True(f["gc_committed"] >= f["gc_heap"] * 0.5, line);
    }

    [Fact]
    public void A_trim_hands_freed_native_memory_back_that_glibc_would_keep()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 80 MB in blocks below glibc's mapping threshold, one in sixteen kept: the freed ones lie
        // between kept ones, where glibc's own trimming at the heap's top never reaches.
        const int Block = 64 * 1024, Count = 1280;
        var blocks = new IntPtr[Count];
        for (var i = 0; i < Count; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(Block);
            // One write per 4096 bytes touches the block's pages, since untouched memory would not
            // count as resident.
            for (var b = 0; b < Block; b += 4096) Marshal.WriteByte(blocks[i], b, 1);
        }
        try
        {
            // This frees 1200 of the 1280 blocks, 75 MiB, and keeps 80 blocks, 5 MiB. The 40 MiB
            // demanded below leaves room for other changes in the process.
            for (var i = 0; i < Count; i++)
                if (i % 16 != 0) Marshal.FreeHGlobal(blocks[i]);
            var before = Resident();
            var trims = MemoryTrim.Done;
            MemoryTrim.Now();
            var after = Resident();
            Assert.Equal(trims + 1, MemoryTrim.Done);
            Assert.True(before - after > 40, string.Format(CultureInfo.InvariantCulture, "{0:0.0} MiB resident before the trim, {1:0.0} after", before, after));
        }
        finally
        {
            // The step of 16 picks exactly the blocks the loop above skipped, so none is freed
            // twice.
            for (var i = 0; i < Count; i += 16) Marshal.FreeHGlobal(blocks[i]);
        }
    }

    static double Resident() => Fields(MemoryBreakdown.Describe()!)["rss"];
}
