namespace CottonCandy.Platform.Core;

public enum KeyCode { Escape }

/// <summary>The keys that move and press the focus; a pad's D-pad and A button read as the same.</summary>
public enum NavKey { Up, Down, Left, Right, Tab, ShiftTab, Enter }

/// <summary>
/// The primary pointer and the back key as they stand this frame. Hosts queue raw
/// events; each frame takes at most one press and one release, in order, so a quick
/// tap delivered between two frames is never lost.
/// </summary>
public sealed class InputState
{
    readonly Queue<(PointerEventKind kind, Vector2 position)> queue = new();
    readonly Queue<(NavKey key, bool down)> keyQueue = new();
    readonly bool[] keysHeld = new bool[NavKeyCount];
    readonly bool[] keysPressed = new bool[NavKeyCount];
    readonly bool[] keysReleased = new bool[NavKeyCount];
    PadState pad, padQueued;
    int backPresses;

    const int NavKeyCount = (int)NavKey.Enter + 1;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool PointerMovedThisFrame { get; private set; }
    public bool BackPressedThisFrame { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether a device moved or pressed the pointer this frame (not the focus pressing it).</summary>
    public bool PointerFromDeviceThisFrame { get; private set; }

    /// <summary>The clock time of the last thing a person did: a touch, a key, the pad, the back key.</summary>
    public double LastActivityTime { get; private set; }

    public PadState Pad => pad;

    public bool KeyHeld(NavKey key) => keysHeld[(int)key];
    public bool KeyPressedThisFrame(NavKey key) => keysPressed[(int)key];
    public bool KeyReleasedThisFrame(NavKey key) => keysReleased[(int)key];

    public void QueueKey(NavKey key, bool down)
    {
        lock (keyQueue) keyQueue.Enqueue((key, down));
    }

    /// <summary>The pad as it stands now; read at the next frame.</summary>
    public void SetPad(PadState state)
    {
        lock (keyQueue) padQueued = state;
    }

    /// <summary>A press, move or release made by the focus rather than a device: seen this frame like a real one.</summary>
    internal void Synthesize(PointerEventKind kind, Vector2 position)
    {
        if (position != PointerPosition) PointerMovedThisFrame = true;
        PointerPosition = position;
        if (kind == PointerEventKind.Down && !PointerHeld) PointerHeld = PointerPressedThisFrame = true;
        else if (kind == PointerEventKind.Up && PointerHeld)
        {
            PointerHeld = false;
            PointerReleasedThisFrame = true;
        }
    }

    public void QueuePointer(PointerEventKind kind, Vector2 screenPosition)
    {
        lock (queue) queue.Enqueue((kind, screenPosition));
    }

    public void QueueBack() => Interlocked.Increment(ref backPresses);

    /// <summary>Takes this frame's back press for something shown over the game.</summary>
    public void ConsumeBack() => BackPressedThisFrame = false;

    /// <summary>Takes this frame's share of the queued events.</summary>
    internal void BeginFrame(double now)
    {
        PointerPressedThisFrame = PointerReleasedThisFrame = PointerMovedThisFrame = false;
        BackPressedThisFrame = Interlocked.Exchange(ref backPresses, 0) > 0;
        var active = TakeKeys() | BackPressedThisFrame;
        lock (queue)
        {
            active |= queue.Count > 0;
            while (queue.Count > 0)
            {
                var (kind, position) = queue.Peek();
                // A press and a release never share a frame, so that both get seen.
                if (kind == PointerEventKind.Down && (PointerPressedThisFrame || PointerReleasedThisFrame)) break;
                if (kind == PointerEventKind.Up && (PointerReleasedThisFrame || PointerPressedThisFrame)) break;
                queue.Dequeue();
                if (position != PointerPosition) PointerMovedThisFrame = true;
                PointerPosition = position;
                switch (kind)
                {
                    case PointerEventKind.Down when !PointerHeld:
                        PointerHeld = true;
                        PointerPressedThisFrame = true;
                        break;
                    case PointerEventKind.Up when PointerHeld:
                        PointerHeld = false;
                        PointerReleasedThisFrame = true;
                        break;
                }
            }
        }
        PointerFromDeviceThisFrame = PointerPressedThisFrame | PointerReleasedThisFrame | PointerMovedThisFrame;
        if (active) LastActivityTime = now;
    }

    /// <summary>This frame's key changes, one press or release per key, and the pad; true if anything changed.</summary>
    bool TakeKeys()
    {
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        var changed = false;
        lock (keyQueue)
        {
            while (keyQueue.Count > 0)
            {
                var (key, down) = keyQueue.Peek();
                var k = (int)key;
                // A press and a release of one key never share a frame.
                if (keysPressed[k] || keysReleased[k]) break;
                keyQueue.Dequeue();
                if (down == keysHeld[k]) continue;
                keysHeld[k] = down;
                (down ? keysPressed : keysReleased)[k] = true;
                changed = true;
            }
            changed |= !padQueued.Equals(pad) || padQueued.Stick.LengthSquared() > 0.01f;
            PadAsKeys(pad, padQueued);
            pad = padQueued;
        }
        return changed;
    }

    /// <summary>The pad's D-pad and stick press the arrows, A is Enter and B the back key, on the frame they change.</summary>
    void PadAsKeys(PadState was, PadState now)
    {
        const float Tilt = 0.5f;
        void Edge(NavKey key, bool before, bool after)
        {
            if (before == after || keysHeld[(int)key] == after) return;
            keysHeld[(int)key] = after;
            (after ? keysPressed : keysReleased)[(int)key] = true;
        }
        Edge(NavKey.Up, was.Up || was.Stick.Y > Tilt, now.Up || now.Stick.Y > Tilt);
        Edge(NavKey.Down, was.Down || was.Stick.Y < -Tilt, now.Down || now.Stick.Y < -Tilt);
        Edge(NavKey.Left, was.Left || was.Stick.X < -Tilt, now.Left || now.Stick.X < -Tilt);
        Edge(NavKey.Right, was.Right || was.Stick.X > Tilt, now.Right || now.Stick.X > Tilt);
        Edge(NavKey.Enter, was.A, now.A);
        if (now.B && !was.B) BackPressedThisFrame = true;
    }
}

/// <summary>A game pad as the focus reads it: the left stick (x right, y up, -1 to 1), the D-pad, A to press and B for back.</summary>
public readonly record struct PadState(Vector2 Stick = default, bool Up = false, bool Down = false, bool Left = false, bool Right = false, bool A = false, bool B = false)
{
    public static readonly PadState Idle = new();
}

public enum PointerEventKind { Down, Move, Up }

/// <summary>The input as game code reads it.</summary>
public static class Input
{
    static InputState State => Engine.Current.Input;

    public static Vector3 mousePosition => new(State.PointerPosition.X, State.PointerPosition.Y, 0);
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressedThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleasedThisFrame;
    public static bool GetKeyDown(KeyCode key) => key == KeyCode.Escape && State.BackPressedThisFrame;

    public static bool multiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }
}

/// <summary>The game viewport in pixels (origin bottom left).</summary>
public static class Screen
{
    public static int width => Engine.Current.ViewportWidth;
    public static int height => Engine.Current.ViewportHeight;

    /// <summary>Keep the display awake while playing; desktop hosts honour it where they can.</summary>
    public static bool neverSleep { get; set; }
}
