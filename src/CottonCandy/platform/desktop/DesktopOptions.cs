/*
 * Turns the desktop game's arguments into one DesktopOptions object that other code can read but
 * not set. Parse walks the list once from left to right, and each option either sets a flag or
 * takes the argument after it through the local function Value. An option that is absent leaves
 * its property at the initial value, and a repeated one overwrites the earlier value. The first
 * wrong argument ends the walk with a FormatException, so a caller gets either a complete object
 * or none. Paths and the language code are stored as written, without a look at the disk.
 */
using System.Globalization;

namespace CottonCandy.Platform.Desktop;

/// <summary>How the simulated ads behave for this run.</summary>
public enum AdsMode { Simulate, Unavailable, Off }

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Kept in step with Parse by hand: a new case in the switch needs its line here. The smallest
    /// window size is written out as digits in this text, while Parse takes it from WindowSettings,
    /// so a change there must be carried over.
    /// </summary>
    public const string Usage = """
        Usage: CottonCandy [OPTION]...
        Play Cotton Candy in a window.

          -h, --help                show this text and exit
          --version                 show the game's name and version and exit
          --fullscreen              start in fullscreen this time (F11 or Alt+Enter switches)
          --windowed                start in a window this time
          --window WxH              the window's size in pixels (at least 360x640), such as 540x960
          --mute                    start with sound and music off, leaving the saved switches alone
          --data-dir DIR            keep progress and the window's place in DIR (also --data DIR)
          --cache DIR               keep in DIR what makes the next start sooner (the art, read);
                                    else in "cache" of the --data-dir folder, else in
                                    $XDG_CACHE_HOME/cotton-candy or ~/.cache/cotton-candy
          --ads simulate|unavailable|off
                                    simulate: friendly house ads, no network (the default);
                                    unavailable: every ad fails to load and the game plays on;
                                    off: no ads at all
          --lang CODE               speak CODE to grown-ups this time: en, es, fr, de, it, pt-BR,
                                    pl, tr or ru (else the parents' choice, else the system's)
          --seed N                  start the random numbers from N
          --script FILE             play the steps in FILE, then end (exit code 2 on a failing step)
          --shots DIR               where the script's screenshots go
          --reset-progress          clear unlocks, counters, tutorial and daily rewards, keeping the
                                    parents' settings, after a y/N question on standard input; then
                                    exit without a window (exit code 1 when nothing was reset)
          --yes                     with --reset-progress: reset without asking
          --verbose                 copy every line of the log to standard error as it is written
                                    (without it standard error tells only of problems, one line
                                    each; the log file, game.log in $XDG_STATE_HOME/cotton-candy
                                    or ~/.local/state/cotton-candy, always has every line)

        Exit codes: 0 done, 1 stopped on an error, 2 bad command line or script, 3 no display,
        4 another copy already running on the same data folder.
        """;

    /// <summary>
    /// Changes only together with WindowHeight and WindowGiven, once both numbers have passed.
    /// "--window 540x960" gives the same size as no option at all, and only WindowGiven tells the
    /// two apart.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    /// <summary>True when --window chose the size; the default size shrinks to fit a small screen.</summary>
    public bool WindowGiven { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? ShotsFolder { get; private set; }
    public string? DataFolder { get; private set; }

    /// <summary>"--cache DIR": where the cache is kept; null for the data folder's or the user's.</summary>
    public string? CacheFolder { get; private set; }
    /// <summary>
    /// Null when no seed was given, which keeps 0 usable as a seed of its own.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>"--lang CODE": the grown-ups' words of this run, as written; the game checks the code.</summary>
    public string? Language { get; private set; }

    public AdsMode Ads { get; private set; } = AdsMode.Simulate;

    /// <summary>True with --fullscreen, false with --windowed, null to start as the last run ended.</summary>
    public bool? Fullscreen { get; private set; }
    public bool Mute { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>"--reset-progress": clear the saved progress, asking first unless "--yes", and exit without a window.</summary>
    public bool ResetProgress { get; private set; }
    /// <summary>
    /// True only together with ResetProgress once Parse has returned, as the check after its loop
    /// refuses it alone.
    /// </summary>
    public bool AssumeYes { get; private set; }

    /// <summary>"--verbose": every log line on standard error too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Reads the options; throws <see cref="FormatException"/> naming the one that is wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Moves i onto the value, so the loop's own step then passes over it. A following
            // argument that starts with "--" is taken for the next option: "--script --mute" fails
            // with "--script needs a value" instead of using "--mute" as a path. A single dash is
            // let through, which "--seed -5" relies on.
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : throw new FormatException(name + " needs a value");
            // Names match whole and in exact case, so "--window=540x960" is not split at the sign
            // and ends in the default case as unknown.
            switch (name)
            {
                // Only sets a flag and reading goes on, so a wrong option after "--help" still
                // throws.
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                // Shares one property with "--fullscreen", so of the two the later on the line
                // wins.
                case "--windowed": o.Fullscreen = false; break;
                case "--mute": o.Mute = true; break;
                case "--window":
                    // Lower-casing first lets "540X960" split as well.
                    var size = Value().ToLowerInvariant().Split('x');
                    // NumberStyles.None takes digits alone, so signs, spaces and separators fail,
                    // as do numbers too big for an int. "540x" fails on its empty second part and
                    // "1x2x3" on its three parts. Both limits are inclusive: 16384 passes and
                    // 16385 does not. The properties are set only after this test, so w and h hold
                    // parsed numbers by then.
                    if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < WindowSettings.MinimumWidth || h < WindowSettings.MinimumHeight || w > 16384 || h > 16384)
                        throw new FormatException("--window wants WIDTHxHEIGHT in pixels, at least " + WindowSettings.MinimumWidth + "x" + WindowSettings.MinimumHeight + ", such as 540x960");
                    (o.WindowWidth, o.WindowHeight, o.WindowGiven) = (w, h, true);
                    break;
                case "--script": o.ScriptPath = Value(); break;
                case "--shots": o.ShotsFolder = Value(); break;
                case "--data-dir" or "--data": o.DataFolder = Value(); break;
                case "--cache": o.CacheFolder = Value(); break;
                case "--lang":
                    o.Language = Value();
                    break;
                case "--seed":
                    // A leading sign is allowed, so "-5" and "+5" pass, while "1.5", "1,000" and
                    // anything outside the int range are refused.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) throw new FormatException("--seed wants a whole number");
                    o.Seed = seed;
                    break;
                case "--ads":
                    // Compared in exact case, unlike the window size: "Off" throws.
                    o.Ads = Value() switch
                    {
                        "simulate" => AdsMode.Simulate,
                        "unavailable" => AdsMode.Unavailable,
                        "off" => AdsMode.Off,
                        _ => throw new FormatException("--ads wants simulate, unavailable or off"),
                    };
                    break;
                case "--reset-progress": o.ResetProgress = true; break;
                case "--yes": o.AssumeYes = true; break;
                case "--verbose": o.Verbose = true; break;
                // Stray words land here too, as there are no positional arguments: in "--mute 1"
                // the "1" is reported as an unknown option.
                default: throw new FormatException("unknown option " + name);
            }
        }
        // Tested after the loop so that the order of the two options does not matter.
        if (o.AssumeYes && !o.ResetProgress) throw new FormatException("--yes goes with --reset-progress");
        return o;
    }
}
