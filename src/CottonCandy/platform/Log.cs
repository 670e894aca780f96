namespace CottonCandy.Platform;

/// <summary>
/// The game's one log: plain lines, no levels. Lines go to standard error and to
/// a file in the user's state folder; tests can listen to them.
/// </summary>
public static class Log
{
    static StreamWriter? file;
    static readonly object gate = new();

    /// <summary>Called with every line; tests hook in here.</summary>
    public static event Action<string>? LineWritten;

    public static bool ToStandardError { get; set; } = true;

    /// <summary>Opens the log file; a folder that cannot be written leaves the log on standard error only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Line("Log file not available (" + e.Message + "); logging to standard error only");
            }
        }
    }

    public static void Line(string text)
    {
        lock (gate)
        {
            if (ToStandardError) Console.Error.WriteLine(text);
            file?.WriteLine(text);
        }
        LineWritten?.Invoke(text);
    }

    public static void Close()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
