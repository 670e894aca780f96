using System.Diagnostics;
using System.Globalization;
using CottonCandy.Data;
using CottonCandy.Platform.Files;
using CottonCandy.Tests.Window;

namespace CottonCandy.Bench;

/// <summary>
/// The game in a real window (under Xvfb when there is no display), measured by its own frame meter
/// in five states, and a bare MonoGame program drawing the same quads straight to the back buffer.
/// </summary>
public sealed class WindowBench : IDisposable
{
    const string Size = "540x960";
    readonly string work = Path.Combine(Path.GetTempPath(), "cc-bench-" + Guid.NewGuid().ToString("N"));
    Process? xvfb;
    string? display = Environment.GetEnvironmentVariable("DISPLAY");

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "CottonCandy.dll");
    static string BareProject => Path.Combine(Folders.Bench, "CottonCandy.Bare");
    static string BareDll => Path.Combine(BareProject, "bin", "Release", "net10.0", "CottonCandy.Bare.dll");

    static string Decorate()
    {
        var lines = new List<string>();
        for (var round = 0; round < 5; round++)
            for (var group = 1; group <= 3; group++)
            {
                lines.Add("tap ButtonDecoration" + group);
                lines.Add("wait 0.9");
                // The free items of a strip: the first, third and fifth.
                foreach (var x in new[] { -315, -15, 285 }) lines.Add($"tap {x} 560\nwait 0.25");
            }
        return string.Join("\n", lines) + "\n";
    }

    static string Bites(int count) => string.Concat(Enumerable.Range(0, count).Select(k =>
        $"tap {(int)(MathF.Cos(k * 1.3f) * (20 + 12 * (k % 14)))} {(int)(MathF.Sin(k * 1.3f) * (20 + 12 * (k % 14))) - 222}\nwait 0.35\n"));

    /// <summary>From the first decorating stage: the last sticker dragged twice, both stages' Next, and the candy unwrapped.</summary>
    const string ToUnwrapped = """
        drag 0 -222 140 -160 2.5
        drag 140 -160 -120 -300 2.5
        wait 0.5
        tap ButtonNext
        wait 1.2
        tap ButtonNext
        await ButtonTapToEat 30
        wait 2
        tap ButtonTapToEat
        wait 2

        """;

    /// <summary>One play of about two minutes through the five measured states, and a last look after it.</summary>
    static string Play() => """
        await ButtonPlay 60
        wait 4
        measure home 600
        wait 10.5
        tap ButtonPlay
        await ShapeButton1 60
        wait 2.5
        measure shapes 45

        """ + WindowRoads.ShapesToMachine + """
        measure machine 600

        """ + WindowRoads.Stir + WindowRoads.SpunToDecorating + Decorate() + """
        wait 1
        measure decorating 300

        """ + ToUnwrapped + """
        measure eating 420

        """ + Bites(24) + """
        wait 1
        measure after-play 60
        wait 1.5
        """;

    /// <summary>Bites in rings over the cotton, each skipped once the end menu is up, so none lands on its buttons.</summary>
    static string EatAll() => string.Concat(Enumerable.Range(0, 480).Select(n =>
    {
        var (ring, k) = (n / 12, n % 12);
        var angle = k * MathF.Tau / 12 + ring;
        var r = 24f * (ring % 10);
        return $"tap {(int)(MathF.Cos(angle) * r)} {(int)(MathF.Sin(angle) * r) - 222} unless EndMenu\nwait 0.4 unless EndMenu\n";
    }));

    /// <summary>
    /// The whole road a child plays, counted frame by frame from the first home frame: making, both
    /// decorating stages, Next (watched for the cover's first move), eating it all, and home again.
    /// No screenshot: taking one stops the frame it is taken in.
    /// </summary>
    static string WholeRoad() => """
        await ButtonPlay 60
        road begin
        wait 1.5
        tap ButtonPlay
        await ShapeButton1 60
        wait 2

        """ + WindowRoads.ShapesToMachine + WindowRoads.Stir + WindowRoads.SpunToDecorating + """
        tap ButtonDecoration1
        wait 0.9
        tap -315 560
        wait 0.4
        drag 0 -222 -100 -150 1.2
        tap ButtonDecoration3
        wait 0.9
        tap -15 560
        wait 0.4
        measure road-decorating 60
        drag 0 -222 90 -300 1.2

        """ + WindowRoads.SecondStage.Replace("shot stage2\n", "", StringComparison.Ordinal) + """
        watch LevelTransition/Top
        tap ButtonNext
        await ButtonTapToEat 30
        wait 2
        tap ButtonTapToEat
        wait 2

        """ + EatAll() + """
        await EndMenu 30
        wait 1
        tap ButtonHome
        await ButtonPlay 60
        wait 2
        road end
        """;

    /// <summary>The road from home to the eaten candy and home again, with its waits but no measures.</summary>
    static string Loop() => """
        tap ButtonPlay
        await ShapeButton1 60
        wait 2.5

        """ + WindowRoads.ShapesToMachine + WindowRoads.Stir + WindowRoads.SpunToDecorating + Decorate() + """
        wait 1

        """ + ToUnwrapped + EatUp() + """
        await EndMenu 10
        wait 1
        tap ButtonHome
        await ButtonPlay 60

        """;

    /// <summary>The play's bites, then more round the candy until it is eaten; once the end card shows, the rest are skipped.</summary>
    static string EatUp() => string.Concat(Bites(24 + 400).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(step => step + " unless EndMenu\n"));

    /// <summary>
    /// About ten minutes in the window: the play's road again and again, the working set measured at
    /// home four seconds after the Play button shows, the same point of every loop, and the first of
    /// them before any play.
    /// </summary>
    public string Soak(int loops)
    {
        var script = new System.Text.StringBuilder("await ButtonPlay 60\nwait 4\nmeasure soak-0 60\nwait 1.5\n");
        for (var loop = 1; loop <= loops; loop++) script.Append(Loop()).Append("wait 4\nmeasure soak-" + loop + " 60\nwait 1.5\n");
        var log = Game("soak", script.ToString(), TimeSpan.FromMinutes(8 + 3 * loops));
        var rows = new List<string> { "| loop | working set MiB | managed MiB | texture MiB | where it is (MiB) |", "|---|---|---|---|---|" };
        var lines = log.Split('\n');
        var sets = new List<double>();
        foreach (var line in lines.Where(l => l.Contains("Measured soak-", StringComparison.Ordinal)))
        {
            var f = Fields(line);
            var loop = line[(line.IndexOf("Measured soak-", StringComparison.Ordinal) + "Measured soak-".Length)..].Split(' ')[0];
            var memory = lines.FirstOrDefault(l => l.Contains("Memory soak-" + loop + " ", StringComparison.Ordinal));
            var where = memory is null ? "" : memory[(memory.IndexOf("Memory soak-", StringComparison.Ordinal) + "Memory soak-".Length + loop.Length + 1)..].Trim();
            sets.Add(Number(f, "workingset_mib"));
            rows.Add(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:0.0} | {2:0.0} | {3:0.0} | {4} |", loop, Number(f, "workingset_mib"), Number(f, "managed_mib"), Number(f, "texture_mib"), where));
        }
        rows.Add("");
        rows.Add(sets.Count < 2
            ? "The soak measured too little: " + lines.LastOrDefault(l => l.Contains("failed") || l.Contains("rror"))
            : string.Format(CultureInfo.InvariantCulture, "Working set at home: {0:0.0} MiB before the first play, {1:0.0} MiB after the first loop, {2:0.0} MiB after {3} loops ({4:+0.0;-0.0} % from the start, {5:+0.0;-0.0} % from the first loop).",
                sets[0], sets[1], sets[^1], sets.Count - 1, (sets[^1] / sets[0] - 1) * 100, (sets[^1] / sets[1] - 1) * 100));
        return string.Join("\n", rows);
    }

    string Display()
    {
        if (!string.IsNullOrEmpty(display)) return display;
        // Xvfb picks a free display itself and says which on the descriptor it is given.
        xvfb = Process.Start(new ProcessStartInfo("Xvfb") { ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1280x24", "-nolisten", "tcp" }, RedirectStandardError = true, RedirectStandardOutput = true })
            ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb)");
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb gave no display");
        return display = ":" + number.Trim();
    }

    /// <summary>Runs a program to its end on the display; returns what it wrote on both outputs.</summary>
    string Run(string dll, IEnumerable<string> arguments, TimeSpan limit)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display();
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit)) p.Kill(true);
        p.WaitForExit();
        return output.Result + "\n" + error.Result;
    }

    /// <summary>A run of the game on fresh data; the picture cache is shared, as a player's is from one start to the next.</summary>
    string Game(string name, string script, TimeSpan limit)
    {
        var folder = Path.Combine(work, name);
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var store = PreferenceStore.Open(Path.Combine(data, Path.GetFileName(PreferenceKeys.DefaultStorePath)), PreferenceKeys.Schema);
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(DateTime.Now));
        store.Save();
        File.WriteAllText(Path.Combine(folder, "script.txt"), script);
        return Run(GameDll, ["--window", Size, "--script", Path.Combine(folder, "script.txt"), "--shots", Path.Combine(folder, "shots"), "--data", data, "--cache", Path.Combine(work, "cache"), "--ads", "unavailable", "--verbose"], limit);
    }

    /// <summary>The bare program's one result line, run with <paramref name="arguments"/>, as its fields (none when it gave no line).</summary>
    Dictionary<string, string> Bare(IEnumerable<string> arguments, TimeSpan limit) =>
        Fields(Run(BareDll, arguments, limit).Split('\n').FirstOrDefault(l => l.StartsWith("bare ", StringComparison.Ordinal)) ?? "");

    static Dictionary<string, string> Fields(string line)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = word.IndexOf('=');
            if (eq > 0) fields[word[..eq]] = word[(eq + 1)..];
        }
        return fields;
    }

    static double Number(Dictionary<string, string> f, string key) =>
        f.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;

    void EnsureBare()
    {
        if (File.Exists(BareDll)) return;
        using var build = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { "build", BareProject, "-c", "Release", "-v", "q" } })!;
        build.WaitForExit();
    }

    public string Frames()
    {
        EnsureBare();
        var log = Game("play", Play(), TimeSpan.FromMinutes(6));
        var measured = log.Split('\n').Where(l => l.Contains("Measured ")).Select(l => l[l.IndexOf("Measured ", StringComparison.Ordinal)..]).ToList();
        var rows = new List<string>
        {
            "| state | game update+draw ms (p50 / p99) | game CPU ms/frame | bare ms (p50 / p99) | bare CPU ms/frame | ratio update+draw | ratio CPU | draws | textures | sprites | quads | overdraw | alloc B/frame | texture MiB | managed MiB | working set MiB | drawn enlarged |",
            "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|",
        };
        foreach (var line in measured)
        {
            var words = line.Split(' ');
            var name = words[1];
            var g = Fields(line);
            var quads = Path.Combine(work, "play", "shots", name + ".quads");
            var frames = (int)Math.Min(600, Math.Max(60, Number(g, "frames")));
            var b = File.Exists(quads) ? Bare(["--quads", quads, "--frames", frames.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(2)) : [];
            rows.Add(string.Format(CultureInfo.InvariantCulture,
                "| {0} | {1:0.00} / {2:0.00} | {3:0.00} | {4:0.00} / {5:0.00} | {6:0.00} | {7:0.00} x | {8:0.00} x | {9:0} | {10:0} | {11:0} | {12:0} | {13:0.00} | {14:0} | {15:0.0} | {16:0.0} | {17:0} | {18:0} |",
                name, Number(g, "p50_ms"), Number(g, "p99_ms"), Number(g, "cpu_ms"), Number(b, "p50_ms"), Number(b, "p99_ms"), Number(b, "cpu_ms"),
                Number(g, "mean_ms") / Number(b, "mean_ms"), Number(g, "cpu_ms") / Number(b, "cpu_ms"),
                Number(g, "draws"), Number(g, "textures"), Number(g, "sprites"), Number(g, "quads"), Number(g, "overdraw"), Number(g, "alloc_b"), Number(g, "texture_mib"), Number(g, "managed_mib"), Number(g, "workingset_mib"), Number(g, "enlarged")));
        }
        if (measured.Count == 0) rows.Add("| (the window run measured nothing: " + log.Split('\n').LastOrDefault(l => l.Contains("failed") || l.Contains("rror")) + ") |");
        var bare = Bare(["--first-frame"], TimeSpan.FromMinutes(1));
        rows.Add("");
        rows.Add(string.Format(CultureInfo.InvariantCulture, "A bare MonoGame window's working set: {0:0} MiB.", Number(bare, "workingset_mib")));
        // Pictures drawn up from a smaller size past the frames their own size takes: none on a good road.
        var enlarged = log.Split('\n').FirstOrDefault(l => l.Contains("Pictures drawn enlarged past", StringComparison.Ordinal));
        rows.Add("Over the whole play: " + (enlarged is null ? "the game did not count its enlarged draws" : enlarged[enlarged.IndexOf("Pictures", StringComparison.Ordinal)..].Trim()) + ".");
        return string.Join("\n", rows);
    }

    /// <summary>The whole road's frames in the window beside the bare program's longest frame, and how soon Next answers.</summary>
    public string Road()
    {
        EnsureBare();
        var log = Game("road", WholeRoad(), TimeSpan.FromMinutes(8));
        var lines = log.Split('\n');
        var road = lines.FirstOrDefault(l => l.Contains("Road frames=", StringComparison.Ordinal));
        if (road is null) return "(the road was not counted: " + lines.LastOrDefault(l => l.Contains("failed") || l.Contains("rror")) + ")";
        road = road[road.IndexOf("Road ", StringComparison.Ordinal)..];
        var at = road.IndexOf(" longest_at:", StringComparison.Ordinal);
        var g = Fields(road[..at]);
        var where = road[(at + " longest_at:".Length)..].Trim();
        // The bare program's own longest frame over as many frames, drawing the decorating stage's quads.
        var quads = Path.Combine(work, "road", "shots", "road-decorating.quads");
        var frames = ((int)Math.Clamp(Number(g, "frames"), 60, 20000)).ToString(CultureInfo.InvariantCulture);
        var b = Bare(["--quads", quads, "--frames", frames], TimeSpan.FromMinutes(6));
        var watch = lines.FirstOrDefault(l => l.Contains("Script watch: LevelTransition/Top", StringComparison.Ordinal)) ?? "";
        var m = System.Text.RegularExpressions.Regex.Match(watch, @"(\d+) frames and (\d+) ms after the watch began, which was (\d+) ms");
        double Group(int i) => m.Success ? double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture) : double.NaN;
        var eating = After(log, "Scene Gameplay2 first drawn");
        return string.Join("\n",
            "| figure | game | bare MonoGame program |",
            "|---|---|---|",
            string.Format(CultureInfo.InvariantCulture, "| frames of the road | {0:0} | {1:0} |", Number(g, "frames"), Number(b, "frames")),
            string.Format(CultureInfo.InvariantCulture, "| update+draw p50 / p99 ms | {0:0.00} / {1:0.00} | {2:0.00} / {3:0.00} |", Number(g, "p50_ms"), Number(g, "p99_ms"), Number(b, "p50_ms"), Number(b, "p99_ms")),
            string.Format(CultureInfo.InvariantCulture, "| frames over 16.7 / 33 / 50 ms | {0:0} / {1:0} / {2:0} | - |", Number(g, "over_16_7"), Number(g, "over_33"), Number(g, "over_50")),
            string.Format(CultureInfo.InvariantCulture, "| longest frame ms | {0:0.0} ({1}) | {2:0.0} |", Number(g, "longest_ms"), where, Number(b, "max_ms")),
            string.Format(CultureInfo.InvariantCulture, "| longest gap between two shown frames ms | {0:0.0} | - |", Number(g, "longest_gap_ms")),
            string.Format(CultureInfo.InvariantCulture, "| tap on Next to the cover's first move | {0:0} ms, {1:0} frames (the tap's press and release among them) | - |", Group(2), Group(1)),
            string.Format(CultureInfo.InvariantCulture, "| tap on Next to the eating scene's first frame | {0:0} ms | - |", eating - Group(3)),
            "",
            "Frames over 16.7 ms:" + string.Concat(lines.Where(l => l.Contains("Road slow frame: ", StringComparison.Ordinal)).Select(l => "\n- " + l[(l.IndexOf("Road slow frame: ", StringComparison.Ordinal) + 17)..].Trim())));
    }

    static double Median(List<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    static double After(string log, string prefix)
    {
        var line = log.Split('\n').FirstOrDefault(l => l.Contains(prefix));
        if (line is null) return double.NaN;
        var words = line[(line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..].Trim().Split(' ');
        return double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : double.NaN;
    }

    public string StartUp(int runs = 5)
    {
        EnsureBare();
        List<double> first = [], home = [], bare = [];
        for (var i = 0; i < runs; i++)
        {
            var log = Game("start" + i, "await ButtonPlay 60\nwait 0.5\n", TimeSpan.FromMinutes(1));
            first.Add(After(log, "First frame drawn"));
            home.Add(After(log, "Scene HomeScene first drawn"));
            bare.Add(Number(Bare(["--first-frame"], TimeSpan.FromMinutes(1)), "first_frame_ms"));
        }
        return string.Format(CultureInfo.InvariantCulture,
            "| start-up (median of {0}) | ms | against the bare window |\n|---|---|---|\n| bare MonoGame window, first frame | {1:0} | 1.00 x |\n| game, first drawn frame | {2:0} | {3:0.00} x |\n| game, first drawn home-screen frame | {4:0} | {5:0.00} x |",
            runs, Median(bare), Median(first), Median(first) / Median(bare), Median(home), Median(home) / Median(bare));
    }

    public void Dispose()
    {
        // A polite stop, so that Xvfb removes its lock file.
        if (xvfb is { HasExited: false }) Process.Start("kill", xvfb.Id.ToString(CultureInfo.InvariantCulture))?.WaitForExit();
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}
