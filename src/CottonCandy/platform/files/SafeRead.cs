using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CottonCandy.Platform.Files;

/// <summary>
/// Reads a whole file only when it is a regular file of bounded size, and never through a link:
/// a pipe waits for a writer forever, a device never ends, and a link swapped in after a look
/// would lead elsewhere. The kind is looked at without following links, the file opened without
/// following them or waiting, and the open file checked to be the very one looked at.
/// </summary>
public static class SafeRead
{
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int LinkType = 0xA000;
    const int NoSuchFile = 2;
    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;

    // Offsets in Linux's struct stat on x64 and Arm64: the device and the inode come first on both, the size at 48.
    const int DeviceAt = 0, InodeAt = 8, SizeAt = 48;
    // Where st_mode sits; none where the OS cannot be asked.
    static readonly int? modeOffset = ModeOffset();

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    static extern int LinkStat(string path, byte[] status);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    static extern int HandleStat(SafeFileHandle file, byte[] status);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern SafeFileHandle Open(string path, int flags, int mode);

    /// <summary>
    /// The bytes of <paramref name="path"/>; throws <see cref="IOException"/> when it is not a regular
    /// file (a link, a pipe, a device, a folder), is larger than <paramref name="maxBytes"/>, or changed while opened.
    /// </summary>
    public static byte[] Bytes(string path, int maxBytes)
    {
        if (modeOffset is not { } modeAt) return Fallback(path, maxBytes);
        var looked = new byte[256];
        if (LinkStat(path, looked) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error == NoSuchFile ? new FileNotFoundException("no such file", path) : new IOException("cannot look at the file (error " + error + ")");
        }
        var kind = BitConverter.ToInt32(looked, modeAt) & TypeMask;
        if (kind == LinkType) throw new IOException("a link, not followed");
        if (kind != RegularType) throw new IOException("not a regular file");
        if (BitConverter.ToInt64(looked, SizeAt) > maxBytes) throw new IOException("larger than " + maxBytes + " bytes, not read");

        using var file = Open(path, ReadOnly | NoFollow() | NonBlocking | CloseOnExec, 0);
        if (file.IsInvalid) throw new IOException("cannot open the file (error " + Marshal.GetLastPInvokeError() + ")");
        var opened = new byte[256];
        if (HandleStat(file, opened) != 0) throw new IOException("cannot look at the opened file (error " + Marshal.GetLastPInvokeError() + ")");
        if ((BitConverter.ToInt32(opened, modeAt) & TypeMask) != RegularType
            || BitConverter.ToInt64(opened, DeviceAt) != BitConverter.ToInt64(looked, DeviceAt)
            || BitConverter.ToInt64(opened, InodeAt) != BitConverter.ToInt64(looked, InodeAt))
            throw new IOException("the file changed while it was opened");
        return ReadAll(file, maxBytes);
    }

    /// <summary>Reads to the end, at most one byte past the bound: a file may grow after its size was looked at.</summary>
    internal static byte[] ReadAll(SafeFileHandle file, int maxBytes)
    {
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) throw new IOException("larger than " + maxBytes + " bytes, not read");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = RandomAccess.Read(file, buffer.AsSpan(length), length);
            if (n == 0) break;
            length += n;
        }
        if (length > maxBytes) throw new IOException("larger than " + maxBytes + " bytes, not read");
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>Where the OS cannot be asked: no links, only what .NET calls a file, still bounded.</summary>
    static byte[] Fallback(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("no such file", path);
        if (info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint)) throw new IOException("a link, not followed");
        if (FileKinds.Of(path) != FileKind.Regular) throw new IOException("not a regular file");
        if (info.Length > maxBytes) throw new IOException("larger than " + maxBytes + " bytes, not read");
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
        return ReadAll(file, maxBytes);
    }

    internal static int NoFollow() => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    static int? ModeOffset()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return null;
        try
        {
            LinkStat("/", new byte[256]);
            return offset;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
