namespace CottonCandy.Platform;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file there, held for the
/// life of the process. The lock is the OS's, not the file's being there: it dies with the
/// process however the process dies, so a file left by a killed copy blocks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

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
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when (HeldElsewhere.Contains(e.HResult))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// How the runtime reports a lock held by another process: the lock call's EWOULDBLOCK
    /// (11 on Linux, 35 on macOS and BSD), or Windows's sharing and lock violations.
    /// </summary>
    static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    public void Dispose() => stream?.Dispose();
}
