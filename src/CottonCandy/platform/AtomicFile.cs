namespace CottonCandy.Platform;

/// <summary>Whole-file writes that a crash never leaves half done.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes a temporary file beside <paramref name="path"/> and renames it over the old one;
    /// <paramref name="durable"/> flushes it to disk first, for what must survive a power cut.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool durable)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            if (durable) stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
