using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// The game's window. It only pumps the runner one frame per update and shows the viewport
/// the renderer drew, letterboxed in a window of any size. Closing the window ends the game
/// exactly as quitting does. F11 and Alt+Enter switch borderless fullscreen; the window's
/// place, size and fullscreen state are kept for the next run.
/// </summary>
public sealed class DesktopGame : Game
{
    /// <summary>The steady step of the game's frames.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>A hitch never moves the game ahead by more than this.</summary>
    const float LongestFrame = 1f / 20f;

    /// <summary>At start the first scene waits this long at most for its pictures, so its opening is seen whole.</summary>
    static readonly TimeSpan LongestWarmUp = TimeSpan.FromSeconds(2);

    // Made beside the window (see Attach): only ever null before Initialize.
    GameRunner runner = null!;
    Task firstScene = Task.CompletedTask;
    readonly Task<TextDrawer> text;
    // Drawn beside the window too: it is the first SVG read, and the reader's first read is slow. Null once set.
    Task<byte[]?>? icon;
    readonly ScriptRunner? script;
    readonly string shotsFolder;
    readonly GraphicsDeviceManager graphics;
    readonly DesktopInput input = new();
    readonly FrameMeter meter;
    readonly RoadMeter road = new();
    double updateMilliseconds;
    bool firstDrawn;
    string? sceneDrawn;
    readonly Stopwatch frameClock = new();
    TextureCache? cache;
    Renderer? renderer;
    Letterbox? letterbox;
    SpriteBatch? batch;
    Texture2D? white;
    ViewportLayout layout;
    bool resizing;
    bool warmingUp = true;
    readonly Stopwatch warmUpClock = new();
    long frames;
    double frameMilliseconds;
    double worstFrameMilliseconds;

    /// <summary>Window settings are written once the window has held still this long, and at exit.</summary>
    const long SettleMilliseconds = 1000;

    readonly string settingsPath;
    /// <summary>No back buffer is made larger than this, however large the window is pulled.</summary>
    readonly (int width, int height) largest;
    (int width, int height) lastHeld;
    readonly Point? startPlace;
    readonly bool startFullscreen;
    bool fullscreen;
    /// <summary>The state the next run starts in: --fullscreen and --windowed hold for this run only, the keys change it.</summary>
    bool rememberedFullscreen;
    /// <summary>The window's bounds as a window; kept while fullscreen, to come back to.</summary>
    Rectangle windowed;
    long windowMovedAt = -1;
    bool focusLost, minimized, paused;
    bool fullscreenAsked, fullscreenKeyHeld;

    /// <param name="dataFolder">Where "window.json" is kept.</param>
    public DesktopGame(DesktopOptions options, ScriptRunner? script, string dataFolder)
    {
        // The labels' font is looked for (a program run) and read while the window is being made.
        text = Task.Run(() => new TextDrawer(FontLocator.FindBoldSans()));
        icon = Task.Run(WindowIcon.Draw);
        this.script = script;
        shotsFolder = options.ShotsFolder ?? Directory.GetCurrentDirectory();
        settingsPath = Path.Combine(dataFolder, WindowSettings.FileName);
        var saved = WindowSettings.Load(settingsPath);
        var (windowWidth, windowHeight) = options.WindowGiven ? (options.WindowWidth, options.WindowHeight) : FitScreen(options.WindowWidth, options.WindowHeight);
        largest = WindowSettings.LargestSize(SdlWindow.Displays());
        (windowWidth, windowHeight) = (Math.Min(windowWidth, largest.width), Math.Min(windowHeight, largest.height));
        if (saved != null)
        {
            var (place, size) = saved.Fit(SdlWindow.Displays());
            startPlace = place?.Location;
            if (!options.WindowGiven) (windowWidth, windowHeight) = (size.X, size.Y);
        }
        rememberedFullscreen = saved?.Fullscreen ?? false;
        startFullscreen = options.Fullscreen ?? rememberedFullscreen;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowWidth,
            PreferredBackBufferHeight = windowHeight,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // A steady 60 frames a second, vsync or not: per-frame motion and fades keep their pace, and an idle machine sleeps.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameSeconds);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Cotton Candy";
        layout = ViewportLayout.Fit(windowWidth, windowHeight);
        Exiting += (_, _) => runner?.End();
        // Losing the window's focus, or being minimized, is the desktop's way of sending the app to the background.
        Activated += (_, _) => { focusLost = false; UpdatePaused(); };
        Deactivated += (_, _) => { focusLost = true; UpdatePaused(); };
        // Key events, not a look at the keyboard once a frame: a quick tap falls between two frames.
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += (_, e) => { if (e.Key is Keys.F11 or Keys.Enter) fullscreenKeyHeld = false; };
        meter = new FrameMeter(shotsFolder);
        if (script != null)
        {
            script.TakeShot = SaveShot;
            script.Measure = meter.Begin;
            script.Road = road.Road;
            script.DescribeTextures = () => cache?.Summary ?? "none yet";
        }
    }

    /// <summary>The default window, made smaller (same shape) when the screen is too short for it.</summary>
    static (int width, int height) FitScreen(int width, int height)
    {
        var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var room = screen.Height - 56;
        if (screen.Height <= 0 || height <= room || room < 320) return (width, height);
        return ((int)Math.Round(width * room / (double)height), room);
    }

    /// <summary>
    /// The run this window shows, given the window's viewport, and its first scene then started on
    /// another thread by <paramref name="startFirstScene"/>: the graphics device is made in
    /// <see cref="Game.Run"/> meanwhile, and the first frame waits only for what is not done by then.
    /// </summary>
    /// <returns>The first scene's start.</returns>
    public Task Attach(GameRunner runner, Func<Task> startFirstScene)
    {
        this.runner = runner;
        runner.Engine.ViewportWidth = layout.Viewport.Width;
        runner.Engine.ViewportHeight = layout.Viewport.Height;
        return firstScene = startFirstScene();
    }

    /// <summary>True when the first scene could not be built; <see cref="Game.Run"/> then throws why.</summary>
    public bool FirstSceneFailed { get; private set; }

    /// <summary>True once the window and its graphics device exist.</summary>
    public bool WindowReady { get; private set; }

    /// <summary>The viewport the game sees for a window of this size.</summary>
    public static ViewportLayout LayoutFor(int windowWidth, int windowHeight) => ViewportLayout.Fit(windowWidth, windowHeight);

    protected override void Initialize()
    {
        // MonoGame has made the graphics device by now: from here on a failure is the game's, not the display's.
        WindowReady = true;
        try { firstScene.GetAwaiter().GetResult(); }
        catch (Exception)
        {
            FirstSceneFailed = true;
            throw;
        }
        // Only now: the window's events write into the engine's input, which the first scene's thread used till here.
        input.Listen(Window, runner.Engine.Input);
        base.Initialize();
        SdlWindow.SetSizeLimits(Window.Handle, (WindowSettings.MinimumWidth, WindowSettings.MinimumHeight), largest);
        SetIconWhenDrawn();
        XServer.Attach(Window.Handle);
        if (!input.WatchPointer(Window.Handle)) Log.Line("The mouse is read once a frame: the window's events cannot be watched here");
        if (startPlace is { } place) Window.Position = place;
        windowed = Window.ClientBounds;
        if (startFullscreen) SetFullscreen(true);
    }

    /// <summary>The icon once it is drawn: at once when it was ready before the window, else at the first frame after.</summary>
    void SetIconWhenDrawn()
    {
        if (icon is not { IsCompleted: true } drawn) return;
        icon = null;
        WindowIcon.Set(Window.Handle, drawn.GetAwaiter().GetResult());
    }

    /// <summary>Borderless fullscreen over the window's display, or back to the window as it was.</summary>
    void SetFullscreen(bool on)
    {
        if (on == fullscreen) return;
        fullscreen = on;
        Rectangle target;
        if (on)
        {
            windowed = Window.ClientBounds;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            target = SdlWindow.DisplayOf(Window.Handle) ?? new Rectangle(0, 0, mode.Width, mode.Height);
        }
        else target = windowed;
        Window.IsBorderless = on;
        ResizeBackBuffer(target.Width, target.Height);
        Window.Position = target.Location;
        Log.Line(string.Format(CultureInfo.InvariantCulture, "Fullscreen {0} ({1}x{2} at {3},{4})", on ? "on" : "off", target.Width, target.Height, target.X, target.Y));
        SaveWindow();
    }

    void SaveWindow()
    {
        windowMovedAt = -1;
        new WindowSettings(windowed.X, windowed.Y, windowed.Width, windowed.Height, rememberedFullscreen).Save(settingsPath);
    }

    /// <summary>Notes where the window went (as a window), and writes it down once it has settled.</summary>
    void FollowWindow()
    {
        if (!fullscreen)
        {
            var bounds = Window.ClientBounds;
            if (bounds != windowed && bounds.Width > 0 && bounds.Height > 0)
            {
                windowed = bounds;
                windowMovedAt = Environment.TickCount64;
            }
        }
        if (windowMovedAt >= 0 && Environment.TickCount64 - windowMovedAt > SettleMilliseconds) SaveWindow();
    }

    /// <summary>F11 or Alt+Enter, the desktop's fullscreen keys; a held key switches once.</summary>
    void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (!DesktopInput.IsFullscreenKey(e.Key, Keyboard.GetState()) || fullscreenKeyHeld) return;
        fullscreenKeyHeld = true;
        fullscreenAsked = true;
    }

    void UpdatePaused()
    {
        var now = focusLost || minimized;
        if (now == paused) return;
        paused = now;
        Log.Line(!now ? "Game resumed" : minimized ? "Game paused: the window is minimized" : "Game paused: the window lost focus");
        Application.NotifyPaused(now);
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([XnaColor.White]);
        cache = new TextureCache(GraphicsDevice);
        ApplyLayout(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        renderer = new Renderer(GraphicsDevice, cache, text.GetAwaiter().GetResult(), layout.Viewport.Width, layout.Viewport.Height);
        runner.Engine.Systems.Add(renderer);
        letterbox = new Letterbox(cache);
        // Nothing is made ahead: each scene's pictures are made when it first draws them, the first scene's before it shows.
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0) ResizeBackBuffer(bounds.Width, bounds.Height);
    }

    void ResizeBackBuffer(int width, int height)
    {
        var held = width > largest.width || height > largest.height;
        if (held && (width, height) != lastHeld)
        {
            lastHeld = (width, height);
            // A window pulled past every display would take gigabytes, or more than the graphics can make: it gets the largest size back.
            Log.Line(string.Format(CultureInfo.InvariantCulture, "Window of {0}x{1} held to {2}x{3}", width, height, Math.Min(width, largest.width), Math.Min(height, largest.height)));
        }
        if (held)
        {
            (width, height) = (Math.Min(width, largest.width), Math.Min(height, largest.height));
            // The graphics must not see the huge window even once: it would make its buffers at that size.
            XServer.ResizeNow(width, height);
        }
        var wasResizing = resizing;
        resizing = true;
        try
        {
            if (held || graphics.PreferredBackBufferWidth != width || graphics.PreferredBackBufferHeight != height)
            {
                var place = Window.Position;
                graphics.PreferredBackBufferWidth = width;
                graphics.PreferredBackBufferHeight = height;
                graphics.ApplyChanges();
                // MonoGame keeps a resized window centred where it was: held back from a huge size, that centre is far off every display.
                if (held) Window.Position = OnDisplay(place, width, height);
            }
            ApplyLayout(width, height);
        }
        finally { resizing = wasResizing; }
    }

    /// <summary>The place nearest <paramref name="place"/> where a window of this size lies on the display it is on.</summary>
    Point OnDisplay(Point place, int width, int height)
    {
        if (SdlWindow.DisplayOf(Window.Handle) is not { } display) return place;
        return new Point(Math.Clamp(place.X, display.X, Math.Max(display.X, display.Right - width)), Math.Clamp(place.Y, display.Y, Math.Max(display.Y, display.Bottom - height)));
    }

    void ApplyLayout(int windowWidth, int windowHeight)
    {
        var before = layout.Viewport;
        layout = ViewportLayout.Fit(windowWidth, windowHeight);
        if (layout.Viewport.Height < before.Height) cache?.ViewportShrank();
        runner.Engine.ViewportWidth = layout.Viewport.Width;
        runner.Engine.ViewportHeight = layout.Viewport.Height;
        renderer?.Resize(layout.Viewport.Width, layout.Viewport.Height);
    }

    protected override void Update(GameTime gameTime)
    {
        frameClock.Restart();
        // Before anything of the frame draws, off screen or on.
        HoldPulledWindow();
        if (ExitSignals.Requested)
        {
            // A closing signal ends the run here, on the game's thread, as the close button does.
            runner.End();
            Exit();
            return;
        }
        var dt = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, LongestFrame);
        if (icon != null) SetIconWhenDrawn();
        minimized = SdlWindow.IsMinimized(Window.Handle);
        UpdatePaused();
        FollowWindow();
        if (fullscreenAsked)
        {
            fullscreenAsked = false;
            rememberedFullscreen = !fullscreen;
            SetFullscreen(!fullscreen);
        }
        if (warmingUp && runner.Engine.Clock.FrameCount > 0)
        {
            // Show the first frame again, unmoved, until it has been drawn (and so asked for its pictures) and they are there.
            warmUpClock.Start();
            warmingUp = (!firstDrawn || cache!.WaitingForShownPictures) && warmUpClock.Elapsed < LongestWarmUp;
            if (warmingUp)
            {
                renderer!.Step(runner.Engine);
                base.Update(gameTime);
                return;
            }
            Log.Line(string.Format(CultureInfo.InvariantCulture, "First scene's pictures ready after {0:0.00} s", warmUpClock.Elapsed.TotalSeconds));
        }
        input.Poll(runner.Engine.Input, layout, IsActive);
        if (script != null && !script.BeforeFrame(runner.Engine, dt)) runner.End();
        runner.Frame(dt);
        updateMilliseconds = frameClock.Elapsed.TotalMilliseconds;
        if (runner.Ended) Exit();
        base.Update(gameTime);
    }

    protected override bool BeginDraw() => !HoldPulledWindow() && base.BeginDraw();

    /// <summary>
    /// True when another program has pulled the window past every display since SDL last looked; it
    /// is sized back at once. The graphics read the window's size at their first drawing after each
    /// frame, and at that size would ask for gigabytes, or for more than the X server takes.
    /// </summary>
    bool HoldPulledWindow()
    {
        if (XServer.WindowSize() is not { } size || size.width <= largest.width && size.height <= largest.height) return false;
        ResizeBackBuffer(size.width, size.height);
        return true;
    }

    protected override void Draw(GameTime gameTime)
    {
        // Once a drawn frame, not once an update: a busy machine runs several updates a draw, and a
        // picture's size must hold for so many drawn frames before it is made.
        cache!.Update();
        // Straight into the back buffer: the game inside the viewport, then the bars around it, which continue its backdrop.
        GraphicsDevice.SetRenderTarget(null);
        renderer!.DrawToBackBuffer(layout.Viewport);
        letterbox!.Draw(batch!, white!, layout, renderer.Scenery);
        base.Draw(gameTime);
        var spent = frameClock.Elapsed.TotalMilliseconds;
        meter.Frame(spent, GraphicsDevice.Metrics, renderer.Quads, cache!);
        if (script != null) road.Frame(spent, updateMilliseconds, runner.Engine.Scenes.Active.name, script.Current?.Line ?? 0, script.Current?.Text, script.CurrentSince);
        if (!firstDrawn || (!warmingUp && !ReferenceEquals(sceneDrawn, runner.Engine.Scenes.Active.name))) NoteFirstFrames();
        if (frames++ > 0)
        {
            frameMilliseconds += spent;
            worstFrameMilliseconds = Math.Max(worstFrameMilliseconds, spent);
        }
    }

    /// <summary>The start-up figures a benchmark reads: the first frame drawn, and each scene's first frame once its pictures are there.</summary>
    void NoteFirstFrames()
    {
        using var self = Process.GetCurrentProcess();
        var since = (DateTime.Now - self.StartTime).TotalMilliseconds;
        if (!firstDrawn)
        {
            firstDrawn = true;
            // While the splash shows: the scenes still to come, and the physics under them, compiled ahead.
            CodeWarmUp.Start(typeof(DesktopGame).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly);
            CodeWarmUp.Run("Picture sizes read ahead", () => CottonCandy.Platform.UI.Sprite.ReadAhead() + " pictures");
            Log.Line(string.Format(CultureInfo.InvariantCulture, "First frame drawn {0:0} ms after the process started", since));
            return;
        }
        sceneDrawn = runner.Engine.Scenes.Active.name;
        Log.Line(string.Format(CultureInfo.InvariantCulture, "Scene {0} first drawn {1:0} ms after the process started", sceneDrawn, since));
    }

    /// <summary>Writes the viewport's last frame (not the bars) as NAME.png in the shots folder.</summary>
    string? SaveShot(string name)
    {
        if (renderer is null) return "the window is not ready";
        Directory.CreateDirectory(shotsFolder);
        var pixels = renderer.ReadPixels(out var width, out var height);
        var path = Path.Combine(shotsFolder, name + ".png");
        PngFile.Save(path, pixels, width, height);
        Log.Line("Screenshot " + path + " (" + width + "x" + height + ")");
        return null;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (WindowReady)
        {
            FollowWindow();
            SaveWindow();
        }
        if (frames > 1)
            Log.Line(string.Format(CultureInfo.InvariantCulture, "Frames: {0}, mean update and draw {1:0.00} ms, worst {2:0.00} ms", frames - 1, frameMilliseconds / (frames - 1), worstFrameMilliseconds));
        if (PictureCache.Folder != null) Log.Line(PictureCache.Summary());
        if (cache != null)
            Log.Line(string.Format(CultureInfo.InvariantCulture, "Pictures drawn enlarged past {0} frames: {1} (longest run {2} frames)", TextureCache.EnlargedFramesAllowed, cache.EnlargedDraws, cache.LongestEnlargedRun));
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        cache?.Dispose();
        white?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
