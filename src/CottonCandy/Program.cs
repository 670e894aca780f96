using CottonCandy.Data;
using CottonCandy.Platform;
using CottonCandy.Platform.Audio;
using CottonCandy.Platform.Desktop;
using CottonCandy.Scenes;

namespace CottonCandy;

/// <summary>Starts the game in a desktop window. Exit codes: 0 normally, 1 after an error, 2 for a bad command line or script, 3 without a display.</summary>
public static class Program
{
    const int BadUsage = 2;
    const int NoDisplay = 3;
    const int Crashed = 1;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return BadUsage;
        }

        Log.OpenFile(Path.Combine(DataFolders.State, "game.log"));
        try { return Run(options); }
        finally { Log.Close(); }
    }

    static int Run(DesktopOptions options)
    {
        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            if (!File.Exists(options.ScriptPath))
            {
                Log.Line("Script file not found: " + Path.GetFullPath(options.ScriptPath));
                return BadUsage;
            }
            script = ScriptRunner.FromFile(options.ScriptPath);
        }
        if (options.Seed is { } seed) Rng.Seed(seed);
        Platform.Ads.AdSettings.FailLoads = !options.AdsAvailable;

        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return NeedsDisplay("no DISPLAY is set");

        var storePath = options.DataFolder != null ? Path.Combine(options.DataFolder, Path.GetFileName(PreferenceKeys.DefaultStorePath)) : PreferenceKeys.DefaultStorePath;
        var store = PreferenceStore.Open(storePath, PreferenceKeys.Schema);
        var viewport = ViewportLayout.Fit(options.WindowWidth, options.WindowHeight).Viewport;
        var runner = new GameRunner(SceneCatalog.Register, store, viewport.Width, viewport.Height);

        DesktopGame game;
        // MonoGame makes the window in the constructor and the graphics device in Run; a failure before the window is up means no usable display.
        try { game = new DesktopGame(runner, options, script); }
        catch (Exception e) { return NeedsDisplay(e.Message); }
        using (game)
        {
            if (SdlVideo.IsHeadlessFallback()) return NeedsDisplay("no display answered at DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"));
            AudioOutput.Backend = DesktopAudio.Create();
            try { runner.Start(SceneCatalog.FirstScene); }
            catch (Exception e)
            {
                Log.Line("The first scene could not be built: " + e);
                return Crashed;
            }
            try { game.Run(); }
            catch (Exception e) when (!game.WindowReady) { return NeedsDisplay(e.Message); }
            catch (Exception e)
            {
                // Keep what the child has made so far, and leave the reason in the log file.
                Log.Line("The game stopped on an error: " + e);
                runner.End();
                return Crashed;
            }
        }
        runner.End();
        return script?.ExitCode ?? 0;
    }

    static int NeedsDisplay(string reason)
    {
        Log.Line("Cotton Candy needs a graphical display (" + reason + "). Run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/CottonCandy");
        return NoDisplay;
    }
}
