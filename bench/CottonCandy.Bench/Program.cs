/*
 * Runs the sections that the options choose, prints each one as soon as it is done, and writes
 * them all as one Markdown file at the end. Headless sections come first, then those of the real
 * window; --soak and --road-only replace the usual set with their own section.
 */
using System.Globalization;
using CottonCandy.Bench;

// One table of the game's costs beside MonoGame's own floor, printed and written to a file.
var options = args.ToHashSet(StringComparer.Ordinal);
// The word after --out names the file; without one it is results/latest.md in the bench folder.
var output = args.SkipWhile(a => a != "--out").Skip(1).FirstOrDefault() ?? Path.Combine(Folders.Bench, "results", "latest.md");
var parts = new List<string>
{
    "# Cotton Candy benchmark",
    "",
    string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd HH:mm} UTC, {1} cores, {2}, .NET {3}", DateTime.UtcNow, Environment.ProcessorCount, System.Runtime.InteropServices.RuntimeInformation.OSDescription, Environment.Version),
};
void Section(string title, string body)
{
    parts.Add("");
    parts.Add("## " + title);
    parts.Add("");
    parts.Add(body);
    Console.WriteLine();
    Console.WriteLine("## " + title);
    Console.WriteLine(body);
}
if (options.Contains("--soak"))
{
    // Left out of the usual run: some ten minutes of play in the window, to see its memory stay flat.
    var loops = int.TryParse(args.SkipWhile(a => a != "--soak").Skip(1).FirstOrDefault(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
    using var window = new WindowBench();
    Section("Ten minutes in the window (the play's road again and again, measured at home)", window.Soak(loops));
}
else if (!options.Contains("--window-only") && !options.Contains("--road-only"))
{
    var (frames, kernels) = HeadlessBench.FramesAndKernels();
    Section("Headless frames (fixed 1/60 s step)", frames);
    Section("Kernels", kernels);
    Section("Memory over loops (home, make, decorate, eat, home)", HeadlessBench.Memory());
}
if (options.Contains("--road-only"))
{
    using var window = new WindowBench();
    Section("The whole road in the window", window.Road());
}
else if (!options.Contains("--headless-only") && !options.Contains("--soak"))
{
    // One window serves all three sections and is disposed when the block ends.
    using var window = new WindowBench();
    Section("Window frames against a bare SpriteBatch drawing the same quads", window.Frames());
    Section("Start-up", window.StartUp());
    Section("The whole road in the window", window.Road());
}
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
// Written last, so a section that throws leaves an earlier file as it was.
File.WriteAllText(output, string.Join("\n", parts) + "\n");
Console.WriteLine();
Console.WriteLine("Written to " + output);
