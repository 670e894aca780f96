using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// The window's place, size (as a window, also while fullscreen) and fullscreen state, kept
/// between runs in "window.json" in the data folder. Read as a suggestion: garbage is ignored
/// and a place that no longer fits the displays is pulled back onto them.
/// </summary>
public sealed record WindowSettings(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    // A third of the canvas: the smallest grown-ups' words stay readable, and a 1366 x 768 screen still holds the window.
    public const int MinimumWidth = 360;
    public const int MinimumHeight = 640;

    /// <summary>How much of the window must stay on a display for its place to be kept: enough to grab and see it.</summary>
    const int VisibleEdge = 64;

    /// <summary>The settings in the file, or null when there are none or they are not ours.</summary>
    public static WindowSettings? Load(string path)
    {
        // What a killed save left; one copy plays on the folder, so nothing is being written now.
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) AtomicFile.RemoveLeftovers(folder, Path.GetFileName(path).Equals);
        if (FileKinds.Of(path) != FileKind.Regular) return null;
        try
        {
            var info = new FileInfo(path);
            // Ours is a few lines; anything large is not.
            if (info.Length > 4096) throw new JsonException("too large");
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject ?? throw new JsonException("not an object");
            int Number(string key) => root[key] is JsonValue v && v.TryGetValue<int>(out var n) ? n : throw new JsonException("no whole number " + key);
            var fullscreen = root["fullscreen"] is JsonValue f && f.TryGetValue<bool>(out var b) ? b : throw new JsonException("no fullscreen switch");
            return new WindowSettings(Number("x"), Number("y"), Number("width"), Number("height"), fullscreen);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Line("Window settings in " + path + " ignored (" + e.Message + ")");
            return null;
        }
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the settings through a temporary file, so a crash never leaves half of them. Failures are logged.</summary>
    public void Save(string path)
    {
        var root = new JsonObject { ["x"] = X, ["y"] = Y, ["width"] = Width, ["height"] = Height, ["fullscreen"] = Fullscreen };
        var text = Encoding.UTF8.GetBytes(root.ToJsonString(Indented));
        try
        {
            AtomicFile.Write(path, stream => stream.Write(text), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Problem("Window settings could not be saved: " + e.Message);
        }
    }

    /// <summary>The longest side a window's back buffer may have, however far the window is pulled.</summary>
    public const int LongestSide = 4096;

    /// <summary>
    /// The largest window the game makes: no side larger than the largest display's, nor than
    /// <see cref="LongestSide"/>; a window pulled past it is given back this size.
    /// </summary>
    public static (int width, int height) LargestSize(IReadOnlyList<Rectangle> displays)
    {
        var known = displays.Where(d => d.Width > 0 && d.Height > 0).ToList();
        if (known.Count == 0) return (LongestSide, LongestSide);
        return (Math.Clamp(known.Max(d => d.Width), MinimumWidth, LongestSide), Math.Clamp(known.Max(d => d.Height), MinimumHeight, LongestSide));
    }

    /// <summary>
    /// The settings made to fit these displays: the size between the minimum and the largest
    /// display, and the place kept only when enough of the window shows on one of them
    /// (else null: the system places the window).
    /// </summary>
    public (Rectangle? place, Point size) Fit(IReadOnlyList<Rectangle> displays)
    {
        var (maxWidth, maxHeight) = LargestSize(displays);
        var size = new Point(Math.Clamp(Width, MinimumWidth, maxWidth), Math.Clamp(Height, MinimumHeight, maxHeight));
        var window = new Rectangle(X, Y, size.X, size.Y);
        foreach (var display in displays)
        {
            var shown = Rectangle.Intersect(window, display);
            if (shown.Width >= Math.Min(VisibleEdge, size.X) && shown.Height >= Math.Min(VisibleEdge, size.Y) && window.Y >= display.Y)
                return (window, size);
        }
        return (null, size);
    }
}
