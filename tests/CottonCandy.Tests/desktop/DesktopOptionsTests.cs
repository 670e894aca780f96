/*
 * Feeds command lines to the option parser and compares the resulting options, or the error
 * message, with a compact expected text. Expected options are written as "name=value" words and
 * looked up in a dictionary built from the parsed result, while errors are compared whole with an
 * "error: " prefix. A second test checks that the usage text mentions a written-out list of
 * options.
 */
using CottonCandy.Platform.Desktop;

namespace CottonCandy.Tests.Desktop;

/// <summary>
/// Sharing a collection with the other "Game" tests keeps xUnit from running them in parallel with
/// this class.
/// </summary>
[Collection("Game")]
public class DesktopOptionsTests
{
    /// <summary>A command line, and what it sets (as "name=value" words) or the error it gives.</summary>
    public static TheoryData<string, string> Lines => new()
    {
        { "", "ads=Simulate fullscreen= mute=False data= window=540x960/False verbose=False" },
        { "--verbose", "verbose=True" },
        { "--help", "help" },
        { "-h", "help" },
        { "--version", "version" },
        { "--fullscreen", "fullscreen=True" },
        { "--windowed", "fullscreen=False" },
        { "--fullscreen --windowed", "fullscreen=False" },
        { "--mute", "mute=True" },
        { "--data-dir /tmp/a", "data=/tmp/a" },
        { "--data /tmp/b", "data=/tmp/b" },
        { "--cache /tmp/c --data /tmp/d", "cache=/tmp/c data=/tmp/d" },
        { "--cache", "error: --cache needs a value" },
        { "--ads simulate", "ads=Simulate" },
        { "--ads unavailable", "ads=Unavailable" },
        { "--ads off", "ads=Off" },
        { "--window 900x700", "window=900x700/True" },
        { "--window 360X640", "window=360x640/True" },
        { "--window 270x480", "error: --window wants WIDTHxHEIGHT in pixels, at least 360x640, such as 540x960" },
        { "--seed -5 --script s.txt --shots out", "seed=-5 script=s.txt shots=out" },
        { "--lang pt-BR", "lang=pt-BR" },
        { "--lang", "error: --lang needs a value" },
        { "--bogus", "error: unknown option --bogus" },
        { "fullscreen", "error: unknown option fullscreen" },
        { "--data-dir", "error: --data-dir needs a value" },
        { "--data-dir --mute", "error: --data-dir needs a value" },
        { "--ads", "error: --ads needs a value" },
        { "--ads none", "error: --ads wants simulate, unavailable or off" },
        { "--seed x", "error: --seed wants a whole number" },
        { "--window 100x100", "error: --window wants WIDTHxHEIGHT in pixels, at least 360x640, such as 540x960" },
        { "--window 540", "error: --window wants WIDTHxHEIGHT in pixels, at least 360x640, such as 540x960" },
        { "--window 540x-960", "error: --window wants WIDTHxHEIGHT in pixels, at least 360x640, such as 540x960" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_command_line_sets_its_options_or_names_what_is_wrong(string line, string expected)
    {
        // The empty line becomes an empty argument array, which is how the first row checks the
        // defaults.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        DesktopOptions o;
        // A row that expects an error cannot pass when parsing succeeds: its first word, "error:",
        // is no key of the dictionary below, so the lookup throws.
        try { o = DesktopOptions.Parse(args); }
        catch (FormatException e)
        {
            Assert.Equal(expected, "error: " + e.Message);
            return;
        }
        // Unset options are written as an empty string, so "fullscreen=" means neither switch was
        // given, which differs from "fullscreen=False". The part of window after the slash tells a
        // size that was asked for from the default one.
        var seen = new Dictionary<string, string>
        {
            ["help"] = "", ["version"] = "",
            ["ads"] = o.Ads.ToString(), ["fullscreen"] = o.Fullscreen?.ToString() ?? "", ["mute"] = o.Mute.ToString(),
            ["data"] = o.DataFolder ?? "", ["cache"] = o.CacheFolder ?? "", ["window"] = o.WindowWidth + "x" + o.WindowHeight + "/" + o.WindowGiven,
            ["seed"] = o.Seed?.ToString() ?? "", ["script"] = o.ScriptPath ?? "", ["shots"] = o.ShotsFolder ?? "",
            ["lang"] = o.Language ?? "", ["verbose"] = o.Verbose.ToString(),
        };
        // Only the options named in the row are checked; "mute=True" says nothing about the rest.
        foreach (var word in expected.Split(' '))
        {
            // The word is cut at its first equals sign: "window=900x700/True" gives "window" and
            // "900x700/True". A bare word such as "help" gets an empty value and is checked
            // through its own flag below.
            var (name, value) = word.Contains('=') ? (word[..word.IndexOf('=')], word[(word.IndexOf('=') + 1)..]) : (word, "");
            switch (name)
            {
                case "help": Assert.True(o.ShowHelp, line); break;
                case "version": Assert.True(o.ShowVersion, line); break;
                default: Assert.Equal(value, seen[name]); break;
            }
        }
    }

    /// <summary>
    /// The list is written by hand, so a new option is covered here only once it is added to it.
    /// </summary>
    [Fact]
    public void The_usage_names_every_option_the_parser_takes()
    {
        foreach (var option in new[] { "--help", "--version", "--fullscreen", "--windowed", "--window", "--mute", "--data-dir", "--data", "--cache", "--ads", "simulate|unavailable|off", "--seed", "--script", "--shots", "--lang", "--verbose" })
            Assert.Contains(option, DesktopOptions.Usage);
    }
}
