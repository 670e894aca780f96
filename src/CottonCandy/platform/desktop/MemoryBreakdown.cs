using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using CottonCandy.Platform.Pictures;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Where the process's resident memory is, for a benchmark's log: the kernel's own count of
/// every mapping (Linux's /proc/self/smaps) grouped by what owns it, beside the managed heap's
/// and the C allocator's own figures. Read only when a benchmark asks; nothing here runs in play.
/// </summary>
public static class MemoryBreakdown
{
    /// <summary>Mapped files are grouped by the first of these that their name contains; the rest are "other files".</summary>
    static readonly (string group, string[] names)[] Owners =
    [
        ("gl", ["libgallium", "libLLVM", "_dri.so", "libGL", "libEGL", "libglapi", "libdrm", "libxcb", "libX11"]),
        ("skia", ["libSkiaSharp", "libHarfBuzzSharp"]),
        ("runtime", ["libcoreclr", "libclrjit", "libSystem.", "libhostfxr", "libhostpolicy", "libclrgc", "libmscordaccore"]),
        ("sdl_openal", ["libSDL2", "libopenal"]),
        ("assemblies", [".dll"]),
    ];

    /// <summary>One "key=MiB" text, or null off Linux (no such file there).</summary>
    public static string? Describe()
    {
        const string smaps = "/proc/self/smaps";
        if (!File.Exists(smaps)) return null;
        var groups = new Dictionary<string, long>(StringComparer.Ordinal);
        long total = 0;
        string name = "";
        try
        {
            foreach (var line in File.ReadLines(smaps))
            {
                if (IsHeader(line)) { name = MappingName(line); continue; }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                var kib = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                total += kib;
                var group = GroupOf(name);
                groups[group] = groups.GetValueOrDefault(group) + kib;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return "unreadable (" + e.Message + ")"; }
        var text = new StringBuilder();
        Add(text, "rss", total / 1024.0);
        foreach (var (group, kib) in groups.OrderByDescending(g => g.Value)) Add(text, group, kib / 1024.0);
        var gc = GC.GetGCMemoryInfo();
        Add(text, "gc_committed", gc.TotalCommittedBytes / 1048576.0);
        Add(text, "gc_heap", gc.HeapSizeBytes / 1048576.0);
        text.Append("trims=").Append(MemoryTrim.Done).Append(' ');
        Add(text, "trim_gc_ms", MemoryTrim.LongestCollection);
        var (pictureCount, pictureBytes) = SvgPictures.Held();
        text.Append("pictures=").Append(pictureCount).Append(' ');
        Add(text, "picture", pictureBytes / 1048576.0);
        if (Malloc() is { } m)
        {
            Add(text, "malloc_used", m.used / 1048576.0);
            Add(text, "malloc_free", m.free / 1048576.0);
            Add(text, "malloc_mmapped", m.mmapped / 1048576.0);
        }
        return text.ToString().TrimEnd();
    }

    static void Add(StringBuilder text, string key, double value) =>
        text.Append(key).Append('=').Append(value.ToString("0.0", CultureInfo.InvariantCulture)).Append(' ');

    // "start-end perms offset dev inode [name]": the only lines whose first word holds a dash and no colon.
    static bool IsHeader(string line)
    {
        var space = line.IndexOf(' ');
        return space > 0 && line.AsSpan(0, space).Contains('-') && !line.AsSpan(0, space).Contains(':');
    }

    static string MappingName(string header)
    {
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        return fields.Length >= 6 ? fields[5].Trim() : "";
    }

    static string GroupOf(string name)
    {
        if (name.Length == 0 || name.StartsWith("[anon", StringComparison.Ordinal) || name == "[heap]") return "anon";
        if (name.StartsWith("[stack", StringComparison.Ordinal)) return "stacks";
        if (name.StartsWith('[')) return "kernel";
        if (name.StartsWith("/memfd:", StringComparison.Ordinal) || name.StartsWith("/SYSV", StringComparison.Ordinal) || name.StartsWith("/dev/", StringComparison.Ordinal)) return "shared";
        foreach (var (group, names) in Owners)
            foreach (var n in names)
                if (name.Contains(n, StringComparison.Ordinal)) return group;
        return "other_files";
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    /// <summary>glibc's own figures: bytes handed out, bytes free inside its arenas, bytes in large blocks mapped alone.</summary>
    static (long used, long free, long mmapped)? Malloc()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = MallInfo();
            return ((long)m.uordblks, (long)m.fordblks, (long)m.hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
