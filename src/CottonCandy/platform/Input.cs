namespace CottonCandy.Platform;

public enum KeyCode { Escape }

/// <summary>
/// The primary pointer and the back key as they stand this frame. Hosts queue raw
/// events; each frame takes at most one press and one release, in order, so a quick
/// tap delivered between two frames is never lost.
/// </summary>
public sealed class InputState
{
    readonly Queue<(PointerEventKind kind, Vector2 position)> queue = new();
    int backPresses;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool PointerMovedThisFrame { get; private set; }
    public bool BackPressedThisFrame { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    public void QueuePointer(PointerEventKind kind, Vector2 screenPosition)
    {
        lock (queue) queue.Enqueue((kind, screenPosition));
    }

    public void QueueBack() => Interlocked.Increment(ref backPresses);

    /// <summary>Takes this frame's back press for something shown over the game.</summary>
    public void ConsumeBack() => BackPressedThisFrame = false;

    /// <summary>Takes this frame's share of the queued events.</summary>
    internal void BeginFrame()
    {
        PointerPressedThisFrame = PointerReleasedThisFrame = PointerMovedThisFrame = false;
        BackPressedThisFrame = Interlocked.Exchange(ref backPresses, 0) > 0;
        lock (queue)
        {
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
    }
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
