using System.Diagnostics;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// A small memory disk (tmpfs) mounted on a temporary folder, to fill up or make read-only;
/// unmounted and removed when disposed. Mounting needs root; tests that need one skip without it.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cc-disk-" + Guid.NewGuid().ToString("N"));

    public SmallDisk(int kilobytes)
    {
        Directory.CreateDirectory(Path);
        if (Mount("-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", Path) != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException("a small disk could not be mounted at " + Path);
        }
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Whether this machine lets the tests mount one (root, and a kernel and sandbox that allow tmpfs).</summary>
    public static bool CanMount => canMount.Value;

    static readonly Lazy<bool> canMount = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var probe = new SmallDisk(16);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException) { return false; }
    });

    /// <summary>Fills the disk with one file until nothing more fits, then gives back <paramref name="leaveFree"/> bytes of it.</summary>
    public void Fill(long leaveFree = 0)
    {
        using var filler = new FileStream(File("filler"), FileMode.CreateNew);
        var chunk = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(chunk);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
        filler.SetLength(Math.Max(0, filler.Position - leaveFree));
    }

    public void MakeReadOnly() => Assert.Equal(0, Mount("-o", "remount,ro", Path));

    public void Dispose()
    {
        if (Run("umount", Path) != 0) Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    static int Mount(params string[] arguments) => Run("mount", arguments);

    static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}

public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.CanMount) Skip = "a small disk cannot be mounted here (needs root on Linux)";
    }
}

public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (!SmallDisk.CanMount) Skip = "a small disk cannot be mounted here (needs root on Linux)";
    }
}

public sealed class SmallDiskWindowFactAttribute : FactAttribute
{
    public SmallDiskWindowFactAttribute()
    {
        if (CottonCandy.Tests.Window.GameProcess.CannotRun is { } why) Skip = why;
        else if (!SmallDisk.CanMount) Skip = "a small disk cannot be mounted here (needs root on Linux)";
    }
}
