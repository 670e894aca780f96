using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Tests;

/// <summary>Hosts for tests: ad-hoc scenes built from lambdas, and a temporary folder per test.</summary>
public static class TestHosts
{
    public static HeadlessHost WithScenes(params (string name, Action<Scene> build)[] scenes) =>
        new(registry =>
        {
            foreach (var (name, build) in scenes) registry.Register(name, build);
        });

    /// <summary>Collects log lines for the life of the returned object.</summary>
    public static LogCapture CaptureLog() => new();

    /// <summary>Collects only the lines this thread writes: for a test beside the game collection, whose games log on other threads.</summary>
    public static LogCapture CaptureThisThreadsLog() => new(Environment.CurrentManagedThreadId);

    /// <summary>The store writer child (tests/CottonCandy.StoreWriter), built beside the tests in the same configuration.</summary>
    public static string StoreWriterDll
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
            var writer = System.IO.Path.Combine(output.FullName, "..", "..", "..", "..", "CottonCandy.StoreWriter", "bin", output.Parent!.Name, "net10.0", "CottonCandy.StoreWriter.dll");
            Assert.True(File.Exists(writer), "store writer not built at " + writer);
            return writer;
        }
    }
}

public sealed class LogCapture : IDisposable
{
    readonly List<string> lines = [];
    readonly int? thread;

    public LogCapture(int? thread = null)
    {
        this.thread = thread;
        Log.LineWritten += Add;
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    void Add(string line)
    {
        if (thread is { } t && t != Environment.CurrentManagedThreadId) return;
        lock (lines) lines.Add(line);
    }

    public void Dispose() => Log.LineWritten -= Add;
}

public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cc-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
