using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// Watches one object for a script and logs how many frames and milliseconds after the watch began
/// it first moved, showed or hid: how long a tap takes to answer on the screen.
/// </summary>
sealed class ObjectWatch
{
    GameObject? watched;
    string path = "";
    bool wasActive;
    Matrix4x4 wasPlaced;
    long began;
    int frames;

    /// <summary>Starts watching; null when started, else why not. The last part of a path may be an inactive object.</summary>
    public string? Begin(Engine engine, string nameOrPath)
    {
        var slash = nameOrPath.LastIndexOf('/');
        var found = slash <= 0 ? engine.Scenes.FindActive(nameOrPath)
            : engine.Scenes.FindActive(nameOrPath[..slash])?.transform.Find(nameOrPath[(slash + 1)..])?.gameObject;
        if (found is null) return "no such object";
        (watched, path, wasActive, wasPlaced, frames) = (found, nameOrPath, found.activeInHierarchy, found.transform.LocalToWorld, 0);
        began = Stopwatch.GetTimestamp();
        return null;
    }

    /// <summary>Before each frame: the last frame has been drawn, so a change seen now is on the screen.</summary>
    public void Frame()
    {
        if (watched is null) return;
        frames++;
        var gone = watched.IsDestroyed;
        if (!gone && watched.activeInHierarchy == wasActive && watched.transform.LocalToWorld == wasPlaced) return;
        using var self = Process.GetCurrentProcess();
        var now = DateTime.Now;
        var after = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        Log.Line(string.Format(CultureInfo.InvariantCulture, "Script watch: {0} {1} {2} frames and {3:0} ms after the watch began, which was {4:0} ms after the process started",
            PrintableText.Of(path, 200), gone ? "went" : "moved", frames, after, (now - self.StartTime).TotalMilliseconds - after));
        watched = null;
    }
}
