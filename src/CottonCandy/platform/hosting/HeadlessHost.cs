using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// Runs the real game loop with no window at a fixed step. Tests drive it: step frames,
/// run until a condition (with a limit counted in frames), press and drag the primary
/// pointer at screen points or on named objects, press keys, the pad and the back key, find objects.
/// </summary>
public sealed class HeadlessHost
{
    readonly GameRunner runner;

    public HeadlessHost(Action<Core.Scenes> registerScenes, PreferenceStore? store = null, float step = 1f / 60f, int width = 540, int height = 960, RunOptions? options = null)
    {
        Step = step;
        runner = new GameRunner(registerScenes, store ?? PreferenceStore.InMemory(), width, height, options);
    }

    public float Step { get; set; }
    public Engine Engine => runner.Engine;
    public bool Ended => runner.Ended;
    public string SceneName => Engine.Scenes.Active.name;

    /// <summary>Called with the step before every frame, as a desktop host's automation script is.</summary>
    public Action<float>? BeforeFrame { get; set; }

    public HeadlessHost Start(string firstScene)
    {
        runner.Start(firstScene);
        return this;
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count && !runner.Ended; i++) Frame();
    }

    void Frame()
    {
        BeforeFrame?.Invoke(Step);
        runner.Frame(Step);
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Step - 1e-6));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (runner.Ended) return false;
            Frame();
        }
        return condition();
    }

    public void Quit() => runner.End();

    /// <summary>Gives the game a new viewport size from the next frame on, as a resized window does.</summary>
    public void Resize(int width, int height)
    {
        Engine.ViewportWidth = Math.Max(1, width);
        Engine.ViewportHeight = Math.Max(1, height);
    }

    public GameObject? Find(string nameOrPath) => Engine.Scenes.FindActive(nameOrPath);

    public GameObject Get(string nameOrPath) => Find(nameOrPath) ?? throw new InvalidOperationException("No active object " + nameOrPath);

    public void PointerDown(Vector2 screen) => Engine.Input.QueuePointer(PointerEventKind.Down, screen);
    public void PointerMove(Vector2 screen) => Engine.Input.QueuePointer(PointerEventKind.Move, screen);
    public void PointerUp(Vector2 screen) => Engine.Input.QueuePointer(PointerEventKind.Up, screen);

    public void PressBack()
    {
        Engine.Input.QueueBack();
        Frames();
    }

    public void KeyDown(NavKey key) => Engine.Input.QueueKey(key, true);
    public void KeyUp(NavKey key) => Engine.Input.QueueKey(key, false);

    /// <summary>A key pressed and let go, a frame each.</summary>
    public void Key(NavKey key)
    {
        KeyDown(key);
        Frames();
        KeyUp(key);
        Frames();
    }

    /// <summary>The pad as it stands from the next frame on.</summary>
    public void Pad(PadState state) => Engine.Input.SetPad(state);

    /// <summary>The pad held so for a frame, then let go for a frame.</summary>
    public void PadPress(PadState state)
    {
        Pad(state);
        Frames();
        Pad(PadState.Idle);
        Frames();
    }

    /// <summary>A press and release at a screen point, a frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Frames();
        PointerUp(screen);
        Frames();
    }

    /// <summary>Taps the centre of an active object found by name or path.</summary>
    public void Tap(string nameOrPath) => Tap(ScreenPointOf(Get(nameOrPath)));

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over the given time, one move a frame, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds, bool release = true)
    {
        PointerDown(from);
        Frames();
        var steps = Math.Max(1, (int)Math.Round(seconds / Step));
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames();
        }
        if (!release) return;
        PointerUp(to);
        Frames();
    }

    /// <summary>The screen point (pixels, origin bottom left) at the centre of an object's rectangle or position.</summary>
    public Vector2 ScreenPointOf(GameObject target) => ScreenGeometry.CentreOnScreen(target);
}
