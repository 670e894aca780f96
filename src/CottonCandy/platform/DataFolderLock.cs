namespace CottonCandy.Platform;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file there, held for the
/// life of the process. The lock is the OS's, not the file's being there: it dies with the
/// process however the process dies, so a file left by a killed copy blocks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    // What the runtime reports when another process holds the lock (a sharing violation).
    const int SharingViolation = 32;

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock; false when another process holds it. A folder that cannot
    /// hold a lock file (not writable, not a folder) gives a lock that holds nothing: the
    /// store there is not kept either, so a second copy can do no harm.
    /// </summary>
    public static bool TryTake(string folder, out DataFolderLock held)
    {
        held = new DataFolderLock(null);
        try
        {
            Directory.CreateDirectory(folder);
            held = new DataFolderLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == SharingViolation)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => stream?.Dispose();
}
