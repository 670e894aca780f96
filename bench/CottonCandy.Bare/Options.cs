/*
 * Turns the command line into a checked Options object or throws a UsageException. Parse walks the
 * arguments once, with Value and PositiveInt fetching and checking what follows an option, and
 * then tests the combination as a whole. Program catches the exception, prints its message as one
 * token and ends with exit code 2.
 */
using System.Globalization;

namespace CottonCandy.Bare;

internal enum BareMode
{
    Quads,
    FirstFrame,
}

internal sealed class Options
{
    public BareMode Mode { get; private set; }
    public string QuadsFile { get; private set; } = "";
    public int Frames { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool ThroughTarget { get; private set; }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        bool quads = false, firstFrame = false, framesGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--quads":
                    o.QuadsFile = Value(args, ref i, a);
                    quads = true;
                    break;
                case "--frames":
                    o.Frames = PositiveInt(Value(args, ref i, a), a);
                    framesGiven = true;
                    break;
                case "--width":
                    o.Width = PositiveInt(Value(args, ref i, a), a);
                    break;
                case "--height":
                    o.Height = PositiveInt(Value(args, ref i, a), a);
                    break;
                case "--through-target":
                    o.ThroughTarget = true;
                    break;
                case "--first-frame":
                    firstFrame = true;
                    break;
                default:
                    throw new UsageException($"unknown-option:{a}");
            }
        }

        // Equal flags mean that both modes were asked for or neither; after this check exactly one
        // is set.
        if (quads == firstFrame)
        {
            throw new UsageException("choose-one-of:--quads,--first-frame");
        }
        if (quads && !framesGiven)
        {
            throw new UsageException("missing:--frames");
        }
        if (firstFrame && (framesGiven || o.ThroughTarget))
        {
            throw new UsageException("first-frame-takes-only:--width,--height");
        }
        o.Mode = quads ? BareMode.Quads : BareMode.FirstFrame;
        return o;
    }

    /// <summary>
    /// Moves i onto the value, so the loop's own i++ goes on to the next option. With --width 300,
    /// i ends on the 300.
    /// </summary>
    private static string Value(string[] args, ref int i, string name)
    {
        if (i + 1 >= args.Length)
        {
            throw new UsageException($"missing-value:{name}");
        }
        return args[++i];
    }

    /// <summary>
    /// Parses by the invariant culture, so the machine's settings play no part: 300 passes, while
    /// 0, -3 and 1.5 give bad-value with the option's name.
    /// </summary>
    private static int PositiveInt(string s, string name)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
        {
            throw new UsageException($"bad-value:{name}");
        }
        return v;
    }
}

internal sealed class UsageException(string message) : Exception(message);
