using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CottonCandy.Platform.Files;

/// <summary>
/// Opens only regular files, and never waits doing so: a named pipe opened the ordinary way
/// waits for its other end forever, and a device never ends. On Linux the file is opened
/// without blocking and its kind is asked of the open file itself, so nothing can be swapped
/// in between the look and the open; elsewhere the path is looked at first.
/// </summary>
public static class RegularFile
{
    const int WriteOnly = 0x1;
    const int Create = 0x40;
    const int Exclusive = 0x80;
    const int Append = 0x400;
    const int NonBlocking = 0x800;
    const int CloseOnExec = 0x80000;
    const int NoSuchFile = 2;
    const int TooManyLinks = 40;

    static int NoFollow => SafeRead.NoFollow();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags, int mode);

    /// <summary>The whole file as bytes; throws <see cref="IOException"/> when it is not a regular file or holds more than <paramref name="limit"/> bytes.</summary>
    public static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = OpenForReading(path);
        return SafeRead.ReadAll(stream.SafeFileHandle, limit);
    }

    /// <summary>Opens an existing regular file to read, following links; throws <see cref="IOException"/> for anything else.</summary>
    public static FileStream OpenForReading(string path)
    {
        if (!CanOpenNatively)
        {
            if (FileKinds.Of(path) == FileKind.Other) throw NotRegular();
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        var handle = OpenHandle(path, NonBlocking | CloseOnExec, out var error);
        if (handle is null) throw error == NoSuchFile ? new FileNotFoundException("no such file", path) : Failure(error);
        return Checked(handle, FileAccess.Read);
    }

    public enum AppendResult { Opened, NotRegular, Failed }

    /// <summary>
    /// Opens a regular file to add to its end, making it when missing, never through a link:
    /// <see cref="AppendResult.NotRegular"/> when a link, pipe, device or folder sits there.
    /// </summary>
    public static AppendResult OpenForAppending(string path, out FileStream? stream, out string? reason)
    {
        stream = null;
        reason = null;
        try
        {
            if (!CanOpenNatively)
            {
                if (FileKinds.Of(path) == FileKind.Other || File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint)) return AppendResult.NotRegular;
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
                return AppendResult.Opened;
            }
            var handle = OpenHandle(path, WriteOnly | Create | Append | NonBlocking | CloseOnExec | NoFollow, out var error);
            if (handle is null)
            {
                // A link refuses with ELOOP; a pipe nobody reads refuses with ENXIO; a folder with EISDIR.
                if (error is TooManyLinks or 6 or 21) return AppendResult.NotRegular;
                reason = Marshal.GetPInvokeErrorMessage(error);
                return AppendResult.Failed;
            }
            if (FileKinds.Of(handle) == FileKind.Other)
            {
                handle.Dispose();
                return AppendResult.NotRegular;
            }
            stream = new FileStream(handle, FileAccess.Write, 1);
            stream.Seek(0, SeekOrigin.End);
            return AppendResult.Opened;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stream?.Dispose();
            stream = null;
            reason = e.Message;
            return e is FileNotFoundException or DirectoryNotFoundException ? AppendResult.Failed : AppendResult.NotRegular;
        }
    }

    /// <summary>Makes a new regular file where nothing may sit, to append to; null when something got there first.</summary>
    public static FileStream? CreateNewForAppending(string path)
    {
        if (!CanOpenNatively) return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, 1);
        var handle = OpenHandle(path, WriteOnly | Create | Exclusive | Append | CloseOnExec | NoFollow, out _);
        return handle is null ? null : new FileStream(handle, FileAccess.Write, 1);
    }

    static bool CanOpenNatively => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    static SafeFileHandle? OpenHandle(string path, int flags, out int error)
    {
        var fd = Open(path, flags, Convert.ToInt32("644", 8));
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    static FileStream Checked(SafeFileHandle handle, FileAccess access)
    {
        if (FileKinds.Of(handle) != FileKind.Other) return new FileStream(handle, access, 1);
        handle.Dispose();
        throw NotRegular();
    }

    static IOException NotRegular() => new("it is not a regular file");

    static IOException Failure(int error) => new(Marshal.GetPInvokeErrorMessage(error));
}
