using System.Diagnostics;

namespace CottonCandy.Tests.Window;

/// <summary>
/// What a window test leaves when it fails: each of its games' folders (script, shots, data, the
/// game's log), the game's standard error and output, and a picture of the whole display taken
/// the moment the test failed. A test that passes leaves nothing.
/// </summary>
public static class WindowEvidence
{
    static readonly AsyncLocal<TestGames?> current = new();

    [ThreadStatic] static bool busy;

    static WindowEvidence() => AppDomain.CurrentDomain.FirstChanceException += (_, e) => OnException(e.Exception);

    /// <summary>CC_KEEP_SHOTS=1 keeps every window test's files, to look at its pictures.</summary>
    static bool KeepAll => Environment.GetEnvironmentVariable("CC_KEEP_SHOTS") == "1";

    internal static void Begin() => current.Value = new TestGames();

    internal static void Failed()
    {
        if (current.Value is { } games) games.Failed = true;
    }

    internal static void End()
    {
        var games = current.Value;
        current.Value = null;
        if (games is null) return;
        foreach (var game in games.All()) game.Finished(games.Failed || KeepAll);
    }

    /// <summary>Ties a game to the running test; false when no test runner is watching (the game then cleans up after itself).</summary>
    internal static bool Watch(GameProcess game)
    {
        if (current.Value is not { } games) return false;
        games.Add(game);
        return true;
    }

    /// <summary>True once the running test has thrown: its displays may hold a pressed button and are not handed on.</summary>
    internal static bool Troubled => current.Value is { Thrown: true };

    static void OnException(Exception exception)
    {
        if (busy || current.Value is not { } games) return;
        busy = true;
        try
        {
            games.Thrown = true;
            // An assertion is the failure itself; any other exception only when nothing was taken yet.
            var assertion = exception is Xunit.Sdk.XunitException;
            foreach (var game in games.All())
                if (game.OnDisplay && (assertion || !game.HasDisplayShot)) game.ShootDisplay();
        }
        catch (Exception) { }
        finally
        {
            busy = false;
        }
    }

    /// <summary>Saves a picture of the whole display; ImageMagick's import writes a PNG, else x11-apps' xwd an XWD.</summary>
    internal static string? Shoot(string display, string pathWithoutExtension)
    {
        var (tool, extension, words) = GameProcess.FindOnPath("import") != null
            ? ("import", ".png", new[] { "-display", display, "-window", "root" })
            : ("xwd", ".xwd", new[] { "-root", "-silent", "-display", display, "-out" });
        if (GameProcess.FindOnPath(tool) is null) return null;
        var path = pathWithoutExtension + extension;
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var w in words) start.ArgumentList.Add(w);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000)) process.Kill();
        return File.Exists(path) ? path : null;
    }

    sealed class TestGames
    {
        readonly List<GameProcess> games = [];

        public bool Failed { get; set; }
        public bool Thrown { get; set; }

        public void Add(GameProcess game)
        {
            lock (games) games.Add(game);
        }

        public GameProcess[] All()
        {
            lock (games) return [.. games];
        }
    }
}
