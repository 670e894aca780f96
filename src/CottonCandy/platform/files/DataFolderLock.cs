using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Files;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on the folder itself (flock on the
/// folder's own descriptor), held for the life of the process. Nothing put into or taken out of
/// the folder undoes it, and it dies with the process however the process dies. Where there is
/// no flock (Windows), a file in the folder opened without sharing does the same.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file where the folder itself cannot be locked.</summary>
    public const string FileName = "running.lock";

    int descriptor;
    readonly FileStream? stream;

    DataFolderLock(int descriptor, FileStream? stream) => (this.descriptor, this.stream) = (descriptor, stream);

    /// <summary>
    /// Takes the folder's lock; false when another process holds it. A folder that cannot be
    /// made gives a lock that holds nothing: nothing can be written there, by this copy or another.
    /// Any other failure throws <see cref="IOException"/>: a copy that cannot tell whether it is
    /// alone must not play, since a second writer would undo the first one's saves.
    /// </summary>
    public static bool TryTake(string folder, out DataFolderLock held)
    {
        held = new DataFolderLock(-1, null);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        return OperatingSystem.IsWindows() ? TryTakeFile(folder, out held) : TryTakeFolder(folder, out held);
    }

    static bool TryTakeFolder(string folder, out DataFolderLock held)
    {
        held = new DataFolderLock(-1, null);
        var fd = Open(folder, CloseOnExec);
        if (fd < 0) throw Failure("the folder cannot be opened", Marshal.GetLastPInvokeError());
        int result, error;
        do
        {
            result = Flock(fd, LockExclusive | LockNonBlocking);
            error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        } while (result != 0 && error == Interrupted);
        if (result == 0)
        {
            held = new DataFolderLock(fd, null);
            return true;
        }
        Close(fd);
        if (error == WouldBlock) return false;
        throw Failure("the folder cannot be locked", error);
    }

    static bool TryTakeFile(string folder, out DataFolderLock held)
    {
        held = new DataFolderLock(-1, null);
        try
        {
            held = new DataFolderLock(-1, new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when (e.HResult is SharingViolation or LockViolation)
        {
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    static IOException Failure(string what, int error) => new(what + " (" + Marshal.GetPInvokeErrorMessage(error) + ")");

    public void Dispose()
    {
        stream?.Dispose();
        if (descriptor >= 0) Close(descriptor);
        descriptor = -1;
    }

    const int LockExclusive = 2;
    const int LockNonBlocking = 4;
    const int Interrupted = 4;
    const int SharingViolation = unchecked((int)0x80070020);
    const int LockViolation = unchecked((int)0x80070021);

    /// <summary>EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs.</summary>
    static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>O_CLOEXEC, so a program the game starts (xdg-user-dir) never keeps the lock alive after it.</summary>
    static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x1000000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
