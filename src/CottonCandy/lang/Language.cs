using System.Globalization;

namespace CottonCandy.Lang;

/// <summary>
/// The language of the grown-ups' words. A run speaks the one named by --lang, else the one a
/// grown-up chose in the parents' corner, else the system's, read as a desktop program reads it
/// (LC_ALL, then LC_MESSAGES, then LANG); English when we do not speak that one.
/// </summary>
public static class Language
{
    public const string English = "en";

    /// <summary>Every language we speak, in the order the parents' corner steps through them; each has its Words resources.</summary>
    public static IReadOnlyList<string> Codes => codes;
    static readonly string[] codes = ["en", "es", "fr", "de", "it", "pt-BR", "pl", "tr", "ru"];

    /// <summary>Named on the command line: this run speaks it, whatever is saved.</summary>
    public static string? ForThisRun;

    /// <summary>Reads an environment variable: the process's own, unless a test gives others.</summary>
    public static Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;

    public static string Current { get; private set; } = English;
    public static CultureInfo Culture { get; private set; } = CultureInfo.GetCultureInfo(English);

    /// <summary>Grows with every change, so that words already shown can tell they are stale.</summary>
    public static int Changes { get; private set; }

    public static void ResetStatics()
    {
        ForThisRun = null;
        Environment = System.Environment.GetEnvironmentVariable;
        Use(English);
    }

    /// <summary>
    /// Our code for a language tag such as "pt_BR.UTF-8", "de-AT" or "ru": the tag itself, else its
    /// language alone; null when we do not speak it ("C" and "POSIX" included).
    /// </summary>
    public static string? Match(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return null;
        var t = tag.Trim();
        var cut = t.IndexOfAny(['.', '@']);
        if (cut >= 0) t = t[..cut];
        t = t.Replace('_', '-');
        foreach (var code in Codes)
            if (string.Equals(code, t, StringComparison.OrdinalIgnoreCase)) return code;
        var language = t.Split('-')[0];
        foreach (var code in Codes)
            if (string.Equals(code.Split('-')[0], language, StringComparison.OrdinalIgnoreCase)) return code;
        return null;
    }

    /// <summary>The system's language: the first of LC_ALL, LC_MESSAGES and LANG that is set decides; English when it is none of ours.</summary>
    public static string FromLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment(name) is { Length: > 0 } value) return Match(value) ?? English;
        // Windows and macOS keep the user's language outside the environment.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Match(CultureInfo.CurrentUICulture.Name) ?? English;
        return English;
    }

    /// <summary>Chooses this run's language from the command line, then <paramref name="saved"/> (the parents' choice), then the system.</summary>
    public static void Choose(string? saved)
    {
        var (code, from) = Match(ForThisRun) is { } given ? (given, "the command line")
            : Match(saved) is { } chosen ? (chosen, "the parents' choice")
            : (FromLocale(), "the system");
        Use(code);
        Platform.Logging.Log.Line("Grown-ups' language " + code + ", from " + from);
    }

    /// <summary>Speaks <paramref name="code"/> from now on (one of <see cref="Codes"/>).</summary>
    public static void Use(string code)
    {
        if (Match(code) is not { } known) throw new ArgumentException("not a language the game speaks: " + code, nameof(code));
        Current = known;
        Culture = CultureInfo.GetCultureInfo(known);
        Changes++;
    }

    /// <summary>The language <paramref name="steps"/> places on from the current one in <see cref="Codes"/>, going round.</summary>
    public static string Step(int steps)
    {
        var at = Array.IndexOf(codes, Current);
        var n = codes.Length;
        return codes[((at + steps) % n + n) % n];
    }
}
