using System.Globalization;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// Plays an automation script of taps, drags, keys, waits, awaits, marks and screenshots, one
/// step at a time. Any host calls <see cref="BeforeFrame"/> once per frame before the engine
/// ticks and ends the game when it returns false: exit code 0 when the script ran to its end,
/// 2 when a line could not be done (the log names the line).
/// </summary>
public sealed class ScriptRunner
{
    const float CanvasHeight = 1920f;

    readonly List<ScriptStep> steps = [];
    readonly string? parseFailure;
    int index;
    int phase;
    int skip;
    float elapsed;
    Vector2 from;
    Vector2 to;

    ScriptRunner(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { steps.Add(ScriptStep.Parse(i + 1, line)); }
            catch (FormatException e)
            {
                // A broken script stops before the game starts playing it.
                parseFailure = Message(i + 1, line, e.Message);
                break;
            }
        }
    }

    public static ScriptRunner FromText(string text) => new(text);

    /// <summary>The longest script file read; a road of many thousand steps fits.</summary>
    public const int LongestScript = 1 << 20;

    /// <summary>Reads a script file; throws <see cref="IOException"/> when it is missing, not a regular file (a pipe, a device) or too long.</summary>
    public static ScriptRunner FromFile(string path)
    {
        // As File.ReadAllText would: UTF-8 unless a byte-order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(RegularFile.ReadAtMost(path, LongestScript)), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return new(reader.ReadToEnd());
    }

    public IReadOnlyList<ScriptStep> Steps => steps;

    /// <summary>Writes a picture of the game view named by the step; returns null when done, else why not.</summary>
    public Func<string, string?>? TakeShot { get; set; }

    /// <summary>Starts measuring the given number of frames under a name; returns null when started, else why not.</summary>
    public Func<string, int, string?>? Measure { get; set; }

    /// <summary>What the host's picture textures hold now, for the "textures" line.</summary>
    public Func<string>? DescribeTextures { get; set; }

    public bool Finished { get; private set; }

    /// <summary>0 when the script ran to its end, 2 when a line failed.</summary>
    public int ExitCode { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>Does this frame's share of the script; false once it has finished or failed.</summary>
    public bool BeforeFrame(Engine engine, float deltaTime)
    {
        if (Finished) return false;
        if (parseFailure != null) return Fail(parseFailure);
        while (index < steps.Count)
        {
            var step = steps[index];
            string? error;
            bool needsFrame;
            try { needsFrame = Advance(step, engine, deltaTime, out error); }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                needsFrame = false;
                error = e.Message;
            }
            if (error != null) return Fail(Message(step.Line, step.Text, error));
            if (needsFrame) return true;
            index += 1 + skip;
            skip = 0;
            phase = 0;
            elapsed = 0;
        }
        Finished = true;
        ExitCode = 0;
        Log.Line("Script finished: " + steps.Count + " steps");
        return false;
    }

    bool Fail(string message)
    {
        Finished = true;
        ExitCode = 2;
        Failure = message;
        Log.Problem(message);
        return false;
    }

    /// <summary>How much of a failing line the log shows.</summary>
    const int ShownLine = 200;

    // The line may be anything the file held: only a short, printable rendering of it is logged.
    static string Message(int line, string text, string reason) =>
        "Script line " + line + " failed: " + PrintableText.Of(text, ShownLine) + ": " + PrintableText.Of(reason, ShownLine);

    /// <summary>True when the step needs the coming frame; false when it is done and the next may start.</summary>
    bool Advance(ScriptStep step, Engine engine, float dt, out string? error)
    {
        error = null;
        var input = engine.Input;
        switch (step.Command)
        {
            case ScriptCommand.Wait:
                if (phase == 0) { elapsed = step.Numbers[0]; phase = 1; }
                if (elapsed <= 1e-4f) return false;
                elapsed -= dt;
                return true;

            case ScriptCommand.TapPoint:
            case ScriptCommand.TapObject:
                if (phase == 0)
                {
                    if (step.Command == ScriptCommand.TapPoint) from = CanvasToScreen(engine, step.Numbers[0], step.Numbers[1]);
                    else
                    {
                        var target = engine.Scenes.FindActive(step.Argument);
                        if (target is null) { error = "no active object"; return false; }
                        from = ScreenGeometry.CentreOnScreen(target);
                    }
                    input.QueuePointer(PointerEventKind.Down, from);
                    phase = 1;
                    return true;
                }
                if (phase == 1)
                {
                    input.QueuePointer(PointerEventKind.Up, from);
                    phase = 2;
                    return true;
                }
                return false;

            case ScriptCommand.Drag:
                if (phase == 0)
                {
                    from = CanvasToScreen(engine, step.Numbers[0], step.Numbers[1]);
                    to = CanvasToScreen(engine, step.Numbers[2], step.Numbers[3]);
                    input.QueuePointer(PointerEventKind.Down, from);
                    phase = 1;
                    return true;
                }
                if (phase == 1)
                {
                    elapsed += dt;
                    var seconds = step.Numbers[4];
                    var t = seconds <= 0 ? 1f : Math.Min(1f, elapsed / seconds);
                    input.QueuePointer(PointerEventKind.Move, Vector2.Lerp(from, to, t));
                    if (t >= 1f) phase = 2;
                    return true;
                }
                if (phase == 2)
                {
                    input.QueuePointer(PointerEventKind.Up, to);
                    phase = 3;
                    return true;
                }
                return false;

            case ScriptCommand.Key:
                if (phase == 0)
                {
                    input.QueueBack();
                    phase = 1;
                    return true;
                }
                return false;

            case ScriptCommand.Shot:
                error = TakeShot is null ? "this host takes no screenshots" : TakeShot(step.Argument);
                return false;

            case ScriptCommand.Await:
                if (engine.Scenes.FindActive(step.Argument) != null) return false;
                if (elapsed >= step.Numbers[0])
                {
                    error = "no active object after " + step.Numbers[0].ToString(CultureInfo.InvariantCulture) + " s";
                    return false;
                }
                elapsed += dt;
                return true;

            case ScriptCommand.Measure:
                error = Measure is null ? "this host measures no frames" : Measure(step.Argument, (int)step.Numbers[0]);
                return false;

            case ScriptCommand.Textures:
                if (DescribeTextures is null) error = "this host keeps no picture textures";
                else Log.Line("Textures: " + DescribeTextures());
                return false;

            case ScriptCommand.Unless:
                // A road that repeats a step until something shows (bites until the candy is eaten) skips the rest once it has.
                if (engine.Scenes.FindActive(step.Argument) != null) skip = (int)step.Numbers[0];
                return false;

            case ScriptCommand.Mark:
                // A watcher of the log (a test driving the window from outside) acts on this line.
                Log.Line("Script mark: " + step.Argument);
                return false;
        }
        error = "unknown command";
        return false;
    }

    /// <summary>Canvas units with (0, 0) at the viewport's centre and y up, to screen pixels.</summary>
    public static Vector2 CanvasToScreen(Engine engine, float x, float y)
    {
        float w = engine.ViewportWidth, h = engine.ViewportHeight;
        return new Vector2(w / 2 + x * h / CanvasHeight, h / 2 + y * h / CanvasHeight);
    }
}
