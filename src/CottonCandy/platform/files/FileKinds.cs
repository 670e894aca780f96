using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Files;

public enum FileKind { Missing, Regular, Other }

/// <summary>
/// Tells what sits at a path without opening it: opening a named pipe for reading waits
/// for a writer forever, and a device never ends. .NET's file attributes cannot tell a
/// pipe or a device from a regular file on Linux, so the OS is asked.
/// </summary>
public static class FileKinds
{
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int Stat(string path, byte[] status);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    static extern int StatOpen(SafeHandle file, byte[] status);

    /// <summary>Follows symbolic links. Where the OS cannot be asked, any file counts as regular.</summary>
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Other;
        if (!File.Exists(path)) return FileKind.Missing;
        return Mode(path) is { } mode && (mode & TypeMask) != RegularType ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>The kind of an open file; where the OS cannot be asked, it counts as regular.</summary>
    public static FileKind Of(SafeHandle file) =>
        Mode(status => StatOpen(file, status)) is { } mode && (mode & TypeMask) != RegularType ? FileKind.Other : FileKind.Regular;

    static int? Mode(string path) => Mode(status => Stat(path, status));

    static int? Mode(Func<byte[], int> stat)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // Where st_mode sits in struct stat.
        var offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return null;
        var status = new byte[256];
        try
        {
            return stat(status) == 0 ? BitConverter.ToInt32(status, offset) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
