using CottonCandy.Platform;

namespace CottonCandy.Data;

/// <summary>
/// The command line's reset: asks "y/N" on standard input unless told yes, then clears the
/// progress in the store file and says so in one line. No answer, or no input at all, is no.
/// </summary>
public static class ResetProgressCommand
{
    public const int Done = 0;
    public const int NotDone = 1;

    public static int Run(string storePath, bool assumeYes, TextReader input, TextWriter output)
    {
        if (!assumeYes)
        {
            output.Write("Reset all progress in " + storePath + " (unlocks, counters, tutorial, daily rewards)? Parents' settings are kept. [y/N] ");
            output.Flush();
            var answer = input.ReadLine()?.Trim();
            if (!string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase) && !string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("Progress not reset.");
                return NotDone;
            }
        }
        var store = PreferenceStore.Open(storePath, PreferenceKeys.Schema);
        if (!ProgressReset.Reset(store))
        {
            output.WriteLine("Progress could not be reset: the store at " + storePath + " cannot be written.");
            return NotDone;
        }
        output.WriteLine("Progress reset in " + storePath + "; parents' settings kept.");
        return Done;
    }
}
