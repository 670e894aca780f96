using System.Globalization;

namespace CottonCandy.Platform.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    public const string Usage = "Usage: CottonCandy [--window WxH] [--script FILE] [--shots DIR] [--data DIR] [--seed N] [--ads simulate|unavailable]";

    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    /// <summary>True when --window chose the size; the default size shrinks to fit a small screen.</summary>
    public bool WindowGiven { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? ShotsFolder { get; private set; }
    public string? DataFolder { get; private set; }
    public int? Seed { get; private set; }

    /// <summary>False with "--ads unavailable": every ad load fails and the game plays on without ads.</summary>
    public bool AdsAvailable { get; private set; } = true;

    /// <summary>Reads the options; throws <see cref="FormatException"/> naming the one that is wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException(name + " needs a value");
            switch (name)
            {
                case "--window":
                    var size = Value().ToLowerInvariant().Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                        throw new FormatException("--window wants WIDTHxHEIGHT in pixels, each 64 or more, such as 540x960");
                    (o.WindowWidth, o.WindowHeight, o.WindowGiven) = (w, h, true);
                    break;
                case "--script": o.ScriptPath = Value(); break;
                case "--shots": o.ShotsFolder = Value(); break;
                case "--data": o.DataFolder = Value(); break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) throw new FormatException("--seed wants a whole number");
                    o.Seed = seed;
                    break;
                case "--ads":
                    o.AdsAvailable = Value() switch
                    {
                        "simulate" => true,
                        "unavailable" => false,
                        _ => throw new FormatException("--ads wants simulate or unavailable"),
                    };
                    break;
                default: throw new FormatException("unknown option " + name);
            }
        }
        return o;
    }
}
