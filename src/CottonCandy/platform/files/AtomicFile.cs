namespace CottonCandy.Platform.Files;

/// <summary>Whole-file writes that a crash never leaves half done and that never write through a link.</summary>
public static class AtomicFile
{
    const string Ending = ".tmp";
    const string Letters = "abcdefghijklmnopqrstuvwxyz234567";
    const int RandomLength = 12;

    /// <summary>
    /// Writes a new temporary file beside <paramref name="path"/> and renames it over the old one
    /// (or, without <paramref name="overwrite"/>, to a name that must still be free);
    /// <paramref name="durable"/> flushes it to disk first, for what must survive a power cut.
    /// A write that fails removes its temporary file at once and leaves the old file as it was.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool durable, bool overwrite = true)
    {
        var stream = CreateBeside(path, Ending, out var temporary);
        try
        {
            using (stream)
            {
                write(stream);
                if (durable) stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// A file made new beside <paramref name="path"/>, named after it with a random part and
    /// <paramref name="ending"/>. Made exclusively: whatever sits at a name (a link above all)
    /// is never opened, so nothing planted beside our files can redirect or truncate a write.
    /// </summary>
    public static FileStream CreateBeside(string path, string ending, out string created)
    {
        for (var attempt = 0; ; attempt++)
        {
            // The shared generator, seeded from the system's entropy: the name need only be hard to guess, as the file is
            // made exclusively. The cryptographic one would load OpenSSL into the game for this alone (5 MB resident).
            created = path + "." + new string(Random.Shared.GetItems(Letters.AsSpan(), RandomLength)) + ending;
            try
            {
                return new FileStream(created, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 2)
            {
                // Taken by chance, most likely: another random name.
            }
        }
    }

    /// <summary>
    /// Removes what a killed write left in <paramref name="folder"/>: files named after a final
    /// name that <paramref name="ours"/> accepts, with our random part and ending, or with the
    /// bare ending alone, as earlier versions named them. A link is removed, never followed; folders and
    /// others' files stay. Only files untouched for <paramref name="untouchedFor"/> go, where
    /// another process may be writing (a folder shared between copies).
    /// </summary>
    public static void RemoveLeftovers(string folder, Func<string, bool> ours, string ending = Ending, TimeSpan? untouchedFor = null)
    {
        List<FileInfo> files;
        try { files = [.. new DirectoryInfo(folder).EnumerateFiles("*" + ending)]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            if (!IsLeftover(file.Name, ending, ours)) continue;
            if (untouchedFor is { } age && DateTime.UtcNow - file.LastWriteTimeUtc < age) continue;
            TryDelete(file.FullName);
        }
    }

    /// <summary>Whether a file name is "NAME.RANDOM" or "NAME" and the ending, for a NAME of ours.</summary>
    static bool IsLeftover(string name, string ending, Func<string, bool> ours)
    {
        if (!name.EndsWith(ending, StringComparison.Ordinal)) return false;
        var stem = name[..^ending.Length];
        var dot = stem.Length - RandomLength - 1;
        if (dot > 0 && stem[dot] == '.' && !stem.AsSpan(dot + 1).ContainsAnyExcept(Letters) && ours(stem[..dot])) return true;
        return ours(stem);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
