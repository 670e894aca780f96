using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Turns the window's mouse, first touch and Escape key into the game's primary pointer and
/// back key, and the arrows, Tab, Enter, Space and the first game pad into the focus keys,
/// queuing only changes. A touch, where the platform delivers one, wins over the
/// mouse events the system makes up from it. The mouse comes from the window's own event
/// queue, every move, press and release in order; where SDL cannot be asked, from a look
/// at MonoGame's mouse once a frame.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Events seen since the last frame, in window pixels; a stalled game keeps only the last of a run of moves.</summary>
    List<(PointerEventKind kind, int x, int y)> seen = [], taking = [];
    readonly Lock seenGate = new();
    const int MostEventsKept = 256;
    bool watching;
    bool mouseHeld;
    Vector2 lastPosition = new(float.NaN, float.NaN);
    int touchId = -1;
    bool escapeHeld;

    public void Poll(InputState input, ViewportLayout layout, bool windowActive)
    {
        var keys = Keyboard.GetState();
        var escape = keys.IsKeyDown(Keys.Escape) || keys.IsKeyDown(Keys.BrowserBack);
        if (escape && !escapeHeld && windowActive) input.QueueBack();
        escapeHeld = escape;
        PollPad(input);

        if (PollTouch(input, layout))
        {
            lock (seenGate) seen.Clear();
            return;
        }
        if (watching)
        {
            TakeSeen(input, layout);
            return;
        }

        var mouse = Mouse.GetState();
        // MonoGame's position is SDL's global one, which a warped pointer never updates; the window's own follows every move.
        var (x, y) = SdlWindow.MousePosition() ?? (mouse.X, mouse.Y);
        var position = layout.ToViewport(x, y);
        var held = mouse.LeftButton == ButtonState.Pressed && (windowActive || mouseHeld);
        if (held && !mouseHeld) input.QueuePointer(PointerEventKind.Down, position);
        else if (!held && mouseHeld) input.QueuePointer(PointerEventKind.Up, position);
        else if (position != lastPosition && windowActive) input.QueuePointer(PointerEventKind.Move, position);
        mouseHeld = held;
        lastPosition = position;
    }

    /// <summary>Starts taking the mouse from the window's events; false where it cannot, and the once-a-frame look stays.</summary>
    public bool WatchPointer(IntPtr window) => watching = SdlWindow.WatchPointer(window, Seen);

    void Seen(PointerEventKind kind, int x, int y)
    {
        lock (seenGate)
        {
            if (kind == PointerEventKind.Move && seen.Count > 0 && seen[^1].kind == PointerEventKind.Move) seen[^1] = (kind, x, y);
            else if (kind != PointerEventKind.Move || seen.Count < MostEventsKept) seen.Add((kind, x, y));
        }
    }

    /// <summary>The frame's share of the window's mouse events, as the game's pointer: a press, then only its release counts.</summary>
    void TakeSeen(InputState input, ViewportLayout layout)
    {
        lock (seenGate) (seen, taking) = (taking, seen);
        foreach (var (k, x, y) in taking)
        {
            var kind = k;
            var position = layout.ToViewport(x, y);
            if (kind == PointerEventKind.Down && mouseHeld || kind == PointerEventKind.Up && !mouseHeld) kind = PointerEventKind.Move;
            if (kind == PointerEventKind.Move && position == lastPosition) continue;
            if (kind != PointerEventKind.Move) mouseHeld = kind == PointerEventKind.Down;
            input.QueuePointer(kind, position);
            lastPosition = position;
        }
        taking.Clear();
    }

    /// <summary>F11, or Enter with either Alt held: the desktop's fullscreen keys.</summary>
    public static bool IsFullscreenKey(Keys key, KeyboardState keys) =>
        key == Keys.F11 || key == Keys.Enter && (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt));

    /// <summary>
    /// The focus keys from the window's key events, not a look at the keyboard once a frame: a quick
    /// tap falls between two frames. Alt+Enter is the desktop's fullscreen key and presses nothing.
    /// </summary>
    public void Listen(Microsoft.Xna.Framework.GameWindow window, InputState input)
    {
        window.KeyDown += (_, e) =>
        {
            var keys = Keyboard.GetState();
            if (IsFullscreenKey(e.Key, keys)) return;
            var shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
            if (NavKeyOf(e.Key, shift) is { } key) input.QueueKey(key, true);
        };
        window.KeyUp += (_, e) =>
        {
            if (e.Key == Keys.Tab) input.QueueKey(NavKey.ShiftTab, false);
            if (NavKeyOf(e.Key, shift: false) is { } key) input.QueueKey(key, false);
        };
    }

    static NavKey? NavKeyOf(Keys key, bool shift) => key switch
    {
        Keys.Up => NavKey.Up,
        Keys.Down => NavKey.Down,
        Keys.Left => NavKey.Left,
        Keys.Right => NavKey.Right,
        Keys.Tab => shift ? NavKey.ShiftTab : NavKey.Tab,
        Keys.Enter or Keys.Space => NavKey.Enter,
        _ => null,
    };

    /// <summary>The first pad, when one is there: stick and D-pad move, A presses, B is back.</summary>
    void PollPad(InputState input)
    {
        var pad = GamePad.GetState(Microsoft.Xna.Framework.PlayerIndex.One);
        if (!pad.IsConnected) return;
        var stick = pad.ThumbSticks.Left;
        input.SetPad(new PadState(new Vector2(stick.X, stick.Y), pad.DPad.Up == ButtonState.Pressed, pad.DPad.Down == ButtonState.Pressed,
            pad.DPad.Left == ButtonState.Pressed, pad.DPad.Right == ButtonState.Pressed, pad.Buttons.A == ButtonState.Pressed, pad.Buttons.B == ButtonState.Pressed));
    }

    /// <summary>True while a touch is down or just ended; the mouse is left alone then.</summary>
    bool PollTouch(InputState input, ViewportLayout layout)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (InvalidOperationException) { return false; }
        if (touches.Count == 0 && touchId < 0) return false;
        foreach (var touch in touches)
        {
            if (touchId >= 0 && touch.Id != touchId) continue;
            var position = layout.ToViewport((int)touch.Position.X, (int)touch.Position.Y);
            switch (touch.State)
            {
                case TouchLocationState.Pressed when touchId < 0:
                    touchId = touch.Id;
                    input.QueuePointer(PointerEventKind.Down, position);
                    break;
                case TouchLocationState.Moved when touch.Id == touchId:
                    input.QueuePointer(PointerEventKind.Move, position);
                    break;
                case TouchLocationState.Released or TouchLocationState.Invalid when touch.Id == touchId:
                    touchId = -1;
                    input.QueuePointer(PointerEventKind.Up, position);
                    break;
            }
            lastPosition = position;
            return true;
        }
        if (touchId >= 0)
        {
            // The touch vanished without a release (the window lost it): let go where it was.
            touchId = -1;
            input.QueuePointer(PointerEventKind.Up, lastPosition);
        }
        mouseHeld = false;
        return true;
    }
}
