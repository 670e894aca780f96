using System.Diagnostics;
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Platform;

/// <summary>Whole-file reads of regular files only: never through a link, never waiting on a pipe, never past a bound.</summary>
public class SafeReadTests
{
    const int Bound = 1000;

    static void MakeNamedPipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>What to put at the path read; the folder also holds "picture", a regular file of 10 bytes.</summary>
    static readonly Dictionary<string, Action<TempFolder, string>> Refused = new()
    {
        ["a named pipe"] = (_, path) => MakeNamedPipe(path),
        ["a link to a regular file"] = (folder, path) => File.CreateSymbolicLink(path, folder.File("picture")),
        ["a link to /dev/zero"] = (_, path) => File.CreateSymbolicLink(path, "/dev/zero"),
        ["a dangling link"] = (folder, path) => File.CreateSymbolicLink(path, folder.File("gone")),
        ["a folder"] = (_, path) => Directory.CreateDirectory(path),
        ["one byte over the bound"] = (_, path) => File.WriteAllBytes(path, new byte[Bound + 1]),
        ["a huge sparse file"] = (_, path) =>
        {
            using var file = new FileStream(path, FileMode.CreateNew);
            file.SetLength(50L * 1024 * 1024 * 1024);
        },
    };

    public static TheoryData<string> RefusedKinds => [.. Refused.Keys];

    [Theory]
    [MemberData(nameof(RefusedKinds))]
    public async Task Anything_but_a_regular_file_within_the_bound_is_refused_at_once(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("picture"), new byte[10]);
        var path = folder.File("read-me");
        Refused[kind](folder, path);
        try
        {
            // A pipe opened for reading would wait for a writer for ever: fail instead.
            var read = Task.Run(() => SafeRead.Bytes(path, Bound));
            await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.False(read.IsCompletedSuccessfully);
        }
        finally
        {
            // Frees a reader that did wait on the pipe.
            if (kind == "a named pipe") using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) { }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Bound)]
    [InlineData(70_000)]
    public void A_regular_file_within_the_bound_is_read_whole(int length)
    {
        using var folder = new TempFolder();
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(folder.File("picture"), bytes);
        Assert.Equal(bytes, SafeRead.Bytes(folder.File("picture"), Math.Max(length, Bound)));
    }

    [Fact]
    public void A_missing_file_says_so()
    {
        using var folder = new TempFolder();
        Assert.Throws<FileNotFoundException>(() => SafeRead.Bytes(folder.File("none"), Bound));
    }
}
