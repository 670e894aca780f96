using System.Reflection;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Audio;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.Pictures;
using CottonCandy.Scenes;
using CottonCandy.Sound;

namespace CottonCandy;

/// <summary>Starts the game in a desktop window. Exit codes: 0 normally (also when closed by SIGTERM, SIGINT or SIGHUP), 1 after an error, 2 for a bad command line or script, 3 without a display, 4 when another copy is already running on the same data folder.</summary>
public static class Program
{
    const int BadUsage = 2;
    const int NoDisplay = 3;
    const int Crashed = 1;
    const int AlreadyRunning = 4;

    /// <summary>With --data-dir and no --cache, the cache is kept in this folder of the data folder.</summary>
    const string CacheInData = "cache";

    public static int Main(string[] args)
    {
        // Before any file is opened: opening one may wait, and a signal then must still close the game gently.
        using var signals = ExitSignals.Register();
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (FormatException e) { return Refuse(e.Message + " (see --help)"); }
        if (options.ShowHelp) return Print(DesktopOptions.Usage);
        if (options.ShowVersion) return Print(NameAndVersion());
        if (options.Language != null)
        {
            if (Lang.Language.Match(options.Language) is null) return Refuse("--lang wants one of " + string.Join(", ", Lang.Language.Codes) + " (see --help)");
            Lang.Language.ForThisRun = options.Language;
        }
        Log.Verbose = options.Verbose;
        if (options.DataFolder != null && DataFolderProblem(options.DataFolder) is { } problem) return Refuse(problem);

        Log.OpenFile(Path.Combine(DataFolders.State, "game.log"));
        try { return Run(options); }
        finally { Log.Close(); }
    }

    static int Run(DesktopOptions options)
    {
        var dataFolder = options.DataFolder ?? DataFolders.Data;
        var storePath = Path.Combine(dataFolder, Path.GetFileName(PreferenceKeys.DefaultStorePath));
        // Before anything touches the store: a reset under a running copy would be undone by its next save.
        DataFolderLock? folderLock;
        try { folderLock = TakeDataFolder(dataFolder); }
        catch (IOException e) { return Refuse("the data folder " + dataFolder + " cannot be locked for this copy alone: " + e.Message); }
        if (folderLock is null) return AlreadyRunning;
        using var heldUntilTheEnd = folderLock;
        if (options.ResetProgress) return ResetProgressCommand.Run(storePath, options.AssumeYes, Console.In, Console.Out, ExitSignals.Raised);

        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try { script = ScriptRunner.FromFile(options.ScriptPath); }
            catch (FileNotFoundException)
            {
                Log.Problem("Script file not found: " + Path.GetFullPath(options.ScriptPath));
                return BadUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Problem("Script file " + Path.GetFullPath(options.ScriptPath) + " cannot be read: " + e.Message);
                return BadUsage;
            }
        }
        if (options.Seed is { } seed) Rng.Seed(seed);

        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return NeedsDisplay("no DISPLAY is set");

        using var signals = ExitSignals.Register();
        PictureCache.Folder = PictureCache.FolderIn(options.CacheFolder ?? (options.DataFolder is { } data ? Path.Combine(data, CacheInData) : DataFolders.Cache));
        // The SVG reader is only needed when the art is not kept from the last run.
        if (!PictureCache.HasEntries()) SvgPictures.WarmUp();
        // The store, the engine and the first scene are made on other threads while the window and
        // its graphics are made on this one, which they must be: the first frame then only draws.
        var making = Task.Run(() =>
        {
            var store = PreferenceStore.Open(storePath, PreferenceKeys.Schema);
            if (options.Mute) SoundSettings.MuteForThisRun(store);
            var run = new App.GameOptions
            {
                AdsFail = options.Ads == AdsMode.Unavailable,
                AdsOff = options.Ads == AdsMode.Off,
                GalleryFolder = Path.Combine(dataFolder, Gallery.CandyGallery.FolderName),
                TellGateAnswers = script != null,
            };
            var viewport = ViewportLayout.Fit(options.WindowWidth, options.WindowHeight).Viewport;
            return new GameRunner(SceneCatalog.Register, store, viewport.Width, viewport.Height, run);
        });

        DesktopGame game;
        // MonoGame makes the window in the constructor and the graphics device in Run; a failure before the window is up means no usable display.
        try { game = new DesktopGame(options, script, dataFolder); }
        catch (Exception e)
        {
            Settle(making);
            return NeedsDisplay(e.Message);
        }
        GameRunner runner;
        using (game)
        {
            runner = making.GetAwaiter().GetResult();
            if (SdlWindow.IsHeadlessFallback()) return NeedsDisplay("no display answered at DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"));
            var first = game.Attach(runner, () => runner.StartAhead(SceneCatalog.FirstScene, () => AudioOutput.Backend = DesktopAudio.Create(), DesktopGame.FrameSeconds));
            try { game.Run(); }
            catch (Exception e) when (game.FirstSceneFailed)
            {
                Log.Problem("The first scene could not be built: " + e);
                return Crashed;
            }
            catch (Exception e) when (!game.WindowReady)
            {
                Settle(first);
                return NeedsDisplay(e.Message);
            }
            catch (Exception e)
            {
                // Keep what the child has made so far, and leave the reason in the log file.
                Log.Problem("The game stopped on an error: " + e);
                runner.End();
                return Crashed;
            }
        }
        runner.End();
        // A candy finished just before quitting is still written.
        Gallery.CandyGallery.WaitForWork(TimeSpan.FromSeconds(5));
        return script?.ExitCode ?? 0;
    }

    /// <summary>Waits for work begun ahead that is no longer wanted, whatever its end.</summary>
    static void Settle(Task work)
    {
        try { work.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>One line on standard error for a command line the game cannot follow.</summary>
    static int Refuse(string reason)
    {
        TryWrite(Console.Error, "CottonCandy: " + PrintableText.Of(reason, 1000));
        return BadUsage;
    }

    /// <summary>The help or the version on standard output; when that is closed or full, one line on standard error and exit code 1.</summary>
    static int Print(string text)
    {
        if (TryWrite(Console.Out, text) is not { } failure) return 0;
        TryWrite(Console.Error, "CottonCandy: standard output cannot be written (" + failure + ")");
        return Crashed;
    }

    /// <summary>Writes a line; null when done, else why not.</summary>
    static string? TryWrite(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            writer.Flush();
            return null;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Why the data folder cannot hold the game's files, or null once it exists as a folder.</summary>
    static string? DataFolderProblem(string folder)
    {
        if (File.Exists(folder)) return "the data folder " + folder + " is a file";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "the data folder " + folder + " cannot be made: " + e.Message;
        }
    }

    static string NameAndVersion()
    {
        var assembly = typeof(Program).Assembly;
        var product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Cotton Candy";
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString() ?? "";
        // The build may add "+commit" to the version; the player wants the number.
        var plus = version.IndexOf('+');
        return product + " " + (plus < 0 ? version : version[..plus]);
    }

    /// <summary>Locks the data folder for this process; null, after saying so, when another copy plays there.</summary>
    static DataFolderLock? TakeDataFolder(string dataFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        if (DataFolderLock.TryTake(folder, out var held)) return held;
        Log.Problem("Cotton Candy is already running with the data folder " + folder + "; this copy closes");
        return null;
    }

    static int NeedsDisplay(string reason)
    {
        Log.Problem("Cotton Candy needs a graphical display (" + reason + "). Run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/CottonCandy");
        return NoDisplay;
    }
}
