using CottonCandy.Lang;
using CottonCandy.Platform.Files;

namespace CottonCandy.Data;

/// <summary>
/// The command line's reset: asks "y/N" on standard input unless told yes, then clears the
/// progress in the store file and says so in one line, in the grown-ups' language. No answer, no
/// input at all, an answer that never ends, or a closing signal while waiting, is no.
/// </summary>
public static class ResetProgressCommand
{
    public const int Done = 0;
    public const int NotDone = 1;

    /// <summary>How much of an answer is read before it counts as no: "yes" and a few blanks fit.</summary>
    public const int LongestAnswer = 64;

    public static int Run(string storePath, bool assumeYes, TextReader input, TextWriter output, WaitHandle? stop = null)
    {
        var store = PreferenceStore.Open(storePath, PreferenceKeys.Schema);
        // The terminal speaks as the game would: --lang, else the parents' choice, else the system's.
        Language.Choose(store.Get(PreferenceKeys.Language));
        if (!assumeYes)
        {
            Say(output, Words.Format(Words.TerminalResetQuestion, storePath) + " ", endLine: false);
            if (!IsYes(ReadAnswer(input, stop)?.Trim()))
            {
                Say(output, Words.Get(Words.TerminalNotReset), endLine: true);
                return NotDone;
            }
        }
        if (!ProgressReset.Reset(store))
        {
            Say(output, Words.Format(Words.TerminalCannotReset, storePath), endLine: true);
            return NotDone;
        }
        Say(output, Words.Format(Words.TerminalResetDone, storePath), endLine: true);
        return Done;
    }

    /// <summary>"y" and "yes" in any language, and the current language's own yes.</summary>
    public static bool IsYes(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return false;
        foreach (var yes in ("y|yes|" + Words.Get(Words.TerminalYes)).Split('|'))
            if (yes.Length > 0 && string.Equals(answer, yes, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The first line typed, or null when none came, it ran past <see cref="LongestAnswer"/>, or <paramref name="stop"/> was set first.</summary>
    static string? ReadAnswer(TextReader input, WaitHandle? stop)
    {
        var reading = Task.Run(() =>
        {
            var typed = new char[LongestAnswer];
            for (var length = 0; length < LongestAnswer; length++)
            {
                int c;
                try { c = input.Read(); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { return null; }
                if (c < 0) return length == 0 ? null : new string(typed, 0, length);
                if (c == '\n') return new string(typed, 0, length);
                typed[length] = (char)c;
            }
            return null;
        });
        // The reading thread may stay blocked on the terminal; it ends with the process.
        if (stop is null) reading.Wait();
        else if (WaitHandle.WaitAny([((IAsyncResult)reading).AsyncWaitHandle, stop]) == 1) return null;
        return reading.Result;
    }

    /// <summary>Standard output may be closed or full; the reset goes on regardless.</summary>
    static void Say(TextWriter output, string text, bool endLine)
    {
        try
        {
            if (endLine) output.WriteLine(text);
            else output.Write(text);
            output.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException) { }
    }
}
