namespace CottonCandy.Tests;

/// <summary>The one check that a game's log (or standard error) tells of no exception, naming the lines that do.</summary>
public static class LogCheck
{
    /// <summary>Fails when a line holds "Exception" or one of the other <paramref name="faults"/>.</summary>
    public static void Clean(IEnumerable<string> lines, params string[] faults)
    {
        var bad = lines.Where(l => l.Contains("Exception", StringComparison.Ordinal) || faults.Any(f => l.Contains(f, StringComparison.Ordinal))).Take(5).ToList();
        Assert.True(bad.Count == 0, "the log tells of a fault:\n" + string.Join("\n", bad));
    }

    /// <summary>The same over text, such as a game's standard error.</summary>
    public static void Clean(string text, params string[] faults) => Clean(text.Split('\n'), faults);
}
