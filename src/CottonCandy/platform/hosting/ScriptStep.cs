using System.Globalization;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Hosting;

public enum ScriptCommand { Wait, TapPoint, TapObject, Drag, Key, Shot, Await, Mark, Measure, Textures, Unless }

/// <summary>One line of an automation script: a command and its arguments.</summary>
public sealed class ScriptStep
{
    ScriptStep(int line, string text, ScriptCommand command, float[] numbers, string argument)
    {
        Line = line;
        Text = text;
        Command = command;
        Numbers = numbers;
        Argument = argument;
    }

    /// <summary>The line number in the file, counted from 1.</summary>
    public int Line { get; }
    public string Text { get; }
    public ScriptCommand Command { get; }
    public float[] Numbers { get; }

    /// <summary>The object path of a tap or an await, the shot's name, the key, or the mark's text.</summary>
    public string Argument { get; }

    /// <summary>A script line is a short command; a longer one is not a script.</summary>
    public const int LongestLine = 1000;

    /// <summary>Reads one non-blank line; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static ScriptStep Parse(int line, string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Length > LongestLine) throw new FormatException("the line is longer than " + LongestLine + " characters");
        // Binary bytes or terminal controls, which the log would otherwise carry.
        if (PrintableText.Of(trimmed, LongestLine) != trimmed) throw new FormatException("the line holds characters that are not text");
        var words = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var args = words.Skip(1).ToArray();
        var rest = words.Length > 1 ? trimmed[words[0].Length..].Trim() : "";
        switch (words[0].ToLowerInvariant())
        {
            case "wait":
                var seconds = ReadNumbers(args, 1, "wait SECONDS");
                if (seconds[0] < 0) throw new FormatException("the time cannot be negative");
                return new(line, trimmed, ScriptCommand.Wait, seconds, "");
            case "tap":
                if (args.Length == 0) throw new FormatException("expected tap X Y or tap PATH");
                if (args.Length == 2 && IsNumber(args[0]) && IsNumber(args[1]))
                    return new(line, trimmed, ScriptCommand.TapPoint, ReadNumbers(args, 2, "tap X Y"), "");
                if (args.Length == 2 && (IsNumber(args[0]) || IsNumber(args[1])))
                    throw new FormatException("expected two numbers in tap X Y");
                return new(line, trimmed, ScriptCommand.TapObject, [], rest);
            case "drag":
                var drag = ReadNumbers(args, 5, "drag X1 Y1 X2 Y2 SECONDS");
                if (drag[4] < 0) throw new FormatException("the time cannot be negative");
                return new(line, trimmed, ScriptCommand.Drag, drag, "");
            case "key":
                if (args.Length != 1) throw new FormatException("expected key NAME");
                var key = args[0].ToLowerInvariant();
                if (key is not ("escape" or "back")) throw new FormatException("unknown key '" + args[0] + "' (escape or back)");
                return new(line, trimmed, ScriptCommand.Key, [], key);
            case "shot":
                if (args.Length != 1) throw new FormatException("expected shot NAME");
                if (args[0].IndexOfAny(['/', '\\']) >= 0 || args[0] is "." or "..") throw new FormatException("a shot name cannot hold a folder");
                return new(line, trimmed, ScriptCommand.Shot, [], args[0]);
            case "await":
                // The path may hold spaces; the time is the last word.
                if (args.Length < 2 || !IsNumber(args[^1])) throw new FormatException("expected await NAME-OR-PATH SECONDS");
                var limit = ReadNumbers(args[^1..], 1, "await NAME-OR-PATH SECONDS");
                if (limit[0] < 0) throw new FormatException("the time cannot be negative");
                return new(line, trimmed, ScriptCommand.Await, limit, rest[..^args[^1].Length].TrimEnd());
            case "mark":
                if (rest.Length == 0) throw new FormatException("expected mark TEXT");
                return new(line, trimmed, ScriptCommand.Mark, [], rest);
            case "measure":
                // Starts measuring the next FRAMES frames and goes on at once, so the steps after it are what is measured.
                if (args.Length != 2 || !IsNumber(args[1]) || args[0].IndexOfAny(['/', '\\']) >= 0) throw new FormatException("expected measure NAME FRAMES");
                var count = ReadNumbers(args[1..], 1, "measure NAME FRAMES");
                if (count[0] < 1) throw new FormatException("measure at least one frame");
                return new(line, trimmed, ScriptCommand.Measure, count, args[0]);
            case "unless":
                // As await: the path may hold spaces, the count is the last word.
                if (args.Length < 2 || !IsNumber(args[^1])) throw new FormatException("expected unless NAME-OR-PATH STEPS");
                var skipped = ReadNumbers(args[^1..], 1, "unless NAME-OR-PATH STEPS");
                if (skipped[0] < 1 || skipped[0] != MathF.Floor(skipped[0])) throw new FormatException("skip a whole number of steps, at least one");
                return new(line, trimmed, ScriptCommand.Unless, skipped, rest[..^args[^1].Length].TrimEnd());
            case "textures":
                if (args.Length != 0) throw new FormatException("expected textures alone");
                return new(line, trimmed, ScriptCommand.Textures, [], "");
            default:
                throw new FormatException("unknown command '" + words[0] + "'");
        }
    }

    static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    static float[] ReadNumbers(string[] args, int count, string usage)
    {
        if (args.Length != count || !args.All(IsNumber)) throw new FormatException("expected " + usage);
        return args.Select(a => float.Parse(a, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
    }
}
