using System.Text;
using CottonCandy.Platform.Files;

namespace CottonCandy.Platform.Logging;

/// <summary>
/// The game's one log: plain lines, no levels. Every line goes to a file in the user's state
/// folder; tests can listen to them. Standard error stays for what someone at the terminal must
/// know (<see cref="Problem"/>, one line each), or carries every line with <see cref="Verbose"/>.
/// The log never stops the game: a standard error or a file that cannot be written is given up
/// (the file saying so once on standard error), the file is never written through a link, and it
/// stays small: past about a megabyte it moves to "game.log.1" and a fresh one starts.
/// </summary>
public static class Log
{
    public const long RotateAt = 1 << 20;
    public const string OldFileSuffix = ".1";

    /// <summary>A longer line is cut, so that no single line fills the file.</summary>
    public const int LongestLine = 16 * 1024;

    static FileStream? file;
    static string? filePath;
    static long fileLength;
    static bool standardErrorFailed;
    static readonly object gate = new();

    /// <summary>Called with every line; tests hook in here.</summary>
    public static event Action<string>? LineWritten;

    /// <summary>False keeps standard error silent altogether (tests and tools that read their own).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>True mirrors every line to standard error ("--verbose").</summary>
    public static bool Verbose { get; set; }

    /// <summary>Opens the log file; a folder that cannot be written leaves the log on standard error only.</summary>
    public static void OpenFile(string path)
    {
        string? note;
        lock (gate)
        {
            CloseFile();
            filePath = path;
            note = OpenFileAt(path);
        }
        if (note != null) Line(note);
    }

    /// <summary>A line for the file (and for standard error only when <see cref="Verbose"/>).</summary>
    public static void Line(string text) => Write(text, problem: false);

    /// <summary>
    /// A line about something that went wrong for the player or the machine (no display, a file that
    /// cannot be saved, art that cannot be drawn): in the file as every line, and on standard error
    /// as one line, the rest of a long report (an error's trace) left to the file.
    /// </summary>
    public static void Problem(string text) => Write(text, problem: true);

    static void Write(string text, bool problem)
    {
        text = PrintableText.Of(text, LongestLine, keepNewlines: true);
        lock (gate)
        {
            // Without its file (it could not be written), standard error keeps every line.
            if (Verbose || filePath != null && file == null) ToError(text);
            else if (problem) ToError(FirstLine(text));
            if (file != null) ToFile(text);
        }
        LineWritten?.Invoke(text);
    }

    /// <summary>The first line of a report; where more follows, the file that holds it.</summary>
    static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        if (end < 0) return text;
        return text[..end].TrimEnd('\r') + (file != null ? " (more in " + filePath + ")" : "");
    }

    public static void Close()
    {
        lock (gate)
        {
            CloseFile();
            filePath = null;
        }
    }

    /// <summary>Opens the file, in place of anything that is not a regular file; returns a line to log about it, if any.</summary>
    static string? OpenFileAt(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var opened = RegularFile.OpenForAppending(path, out file, out var reason);
            string? note = null;
            if (opened == RegularFile.AppendResult.NotRegular)
            {
                // A link would write into whatever it points at, a pipe or a device never fills a file: ours replaces it.
                file = Replace(path);
                if (file is null) return NotAvailable(path, "it is not a regular file and could not be replaced");
                note = "Log file " + path + " was not a regular file (a link, a pipe or a device); a new file took its place";
            }
            else if (opened == RegularFile.AppendResult.Failed) return NotAvailable(path, reason ?? "it cannot be opened");
            fileLength = file!.Length;
            if (fileLength >= RotateAt && !Rotate()) return NotAvailable(path, "it could not be started afresh");
            return note;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseFile();
            return NotAvailable(path, e.Message);
        }
    }

    /// <summary>A new file where a link, pipe or device was; null when it cannot be removed (a folder) or made.</summary>
    static FileStream? Replace(string path)
    {
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return null;
            File.Delete(path);
            return RegularFile.CreateNewForAppending(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string NotAvailable(string path, string reason) => "Log file " + path + " not available (" + reason + "); logging to standard error only";

    static void ToError(string text)
    {
        if (!ToStandardError || standardErrorFailed) return;
        try { Console.Error.WriteLine(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            // Closed, full or gone: the game plays on without it.
            standardErrorFailed = true;
        }
    }

    static void ToFile(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        try
        {
            if (fileLength > 0 && fileLength + bytes.Length > RotateAt && !Rotate()) throw new IOException("it could not be started afresh");
            file!.Write(bytes);
            fileLength += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            // A full disk or a vanished folder: stop writing the file, say so once where it can still be read.
            CloseFile();
            ToError("Log file " + filePath + " cannot be written (" + e.Message + "); logging to standard error only");
        }
    }

    /// <summary>Keeps the current file as the one old file and starts a fresh one.</summary>
    static bool Rotate()
    {
        CloseFile();
        var path = filePath!;
        try
        {
            File.Move(path, path + OldFileSuffix, overwrite: true);
            // Another copy of the game may have started the fresh one already.
            file = RegularFile.CreateNewForAppending(path)
                ?? (RegularFile.OpenForAppending(path, out var existing, out _) == RegularFile.AppendResult.Opened ? existing : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
        }
        fileLength = 0;
        return file != null;
    }

    static void CloseFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
    }
}
