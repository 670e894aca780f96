using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// Play without a pointer: the arrows move a focus to the nearest control in their direction,
/// Tab and Shift+Tab in reading order, and Enter presses the focused control with the pointer at
/// its centre, so it answers exactly as a tap does. On a <see cref="FocusTarget"/> the arrows move
/// the point Enter presses (and drag it while Enter is held). Only what a tap could reach takes
/// the focus: a control under a pop-up or a cover does not. The focus shows after a key or the
/// pad was used and hides when the pointer moves.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>How fast the arrows move a target's point, in canvas units a second.</summary>
    public const float CursorSpeed = 700f;

    /// <summary>Controls whose centres lie within this many canvas units of height read as one row.</summary>
    const float RowBand = 80f;

    public readonly record struct Candidate(GameObject Target, Rect Screen, bool Pointer);

    readonly List<Candidate> candidates = [];
    readonly HashSet<GameObject> seen = [];
    readonly Func<Vector2, GameObject?> raycast;
    Vector2 lastCentre = new(float.NaN, float.NaN);
    Vector2 anchor = new(float.NaN, float.NaN);
    double settleUntil;

    /// <summary>Seconds after a lost focus was taken again in which it moves to a nearer control that comes in.</summary>
    const float SettleTime = 2.5f;
    bool pressing;

    readonly Comparison<Candidate> readingOrder;
    float band = 1f;

    public FocusNavigator(Func<Vector2, GameObject?> raycast)
    {
        this.raycast = raycast;
        readingOrder = (a, b) =>
        {
            var rows = MathF.Round(b.Screen.center.Y / band).CompareTo(MathF.Round(a.Screen.center.Y / band));
            return rows != 0 ? rows : a.Screen.center.X.CompareTo(b.Screen.center.X);
        };
    }

    /// <summary>The control or target with the focus, or null.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>Its rectangle on the screen (pixels, origin bottom left) as it stood this frame.</summary>
    public Rect FocusedRect { get; private set; }

    /// <summary>Whether the focus is on a target with a point of its own (see <see cref="Cursor"/>).</summary>
    public bool OnTarget { get; private set; }

    /// <summary>The point Enter presses on a target, on the screen.</summary>
    public Vector2 Cursor { get; private set; }

    /// <summary>Whether the focus should be drawn: the keys or the pad are in use.</summary>
    public bool Visible { get; private set; }

    public bool IsPressing => pressing;

    /// <summary>What can take the focus now, in reading order.</summary>
    public IReadOnlyList<Candidate> Candidates(IReadOnlyList<DrawItem> items)
    {
        Collect(items);
        return candidates;
    }

    public void Step(Engine engine, IReadOnlyList<DrawItem> items)
    {
        var input = engine.Input;
        if (input.PointerFromDeviceThisFrame)
        {
            // The mouse or a finger takes over; a press the keys were holding ends here.
            if (pressing && input.PointerHeld) input.Synthesize(PointerEventKind.Up, input.PointerPosition);
            Visible = false;
            pressing = false;
        }
        var moveKey = AnyPressed(input, NavKey.Up, NavKey.Down, NavKey.Left, NavKey.Right) || AnyPressed(input, NavKey.Tab, NavKey.ShiftTab);
        var wake = !Visible && (moveKey || input.KeyPressedThisFrame(NavKey.Enter));
        if (wake) Visible = true;
        if (!Visible) return;

        var keyed = moveKey || input.KeyPressedThisFrame(NavKey.Enter);
        if (!Refresh(items) && !pressing)
        {
            // The focused control went (a scene change, a pop-up over it): take the nearest one there is,
            // the first time the one nearest the middle of the screen.
            if (Focused != null || float.IsNaN(anchor.X))
                anchor = float.IsNaN(lastCentre.X) ? new Vector2(engine.ViewportWidth / 2f, engine.ViewportHeight / 2f) : lastCentre;
            Focused = null;
            if (Collect(items) > 0)
            {
                SetFocus(Nearest(anchor));
                settleUntil = engine.Clock.Time + SettleTime;
            }
        }
        else if (!keyed && !pressing && engine.Clock.Time < settleUntil && engine.Clock.FrameCount % 8 == 0 && Collect(items) > 0)
        {
            // Controls that pop in after the first one was taken may lie nearer to where the focus was.
            SetFocus(Nearest(anchor));
        }
        if (keyed) settleUntil = 0;
        // The first key only shows where the focus is.
        if (wake) return;

        if (pressing) { StepPressing(engine); return; }
        if (Focused is null) return;
        if (input.KeyPressedThisFrame(NavKey.Tab) || input.KeyPressedThisFrame(NavKey.ShiftTab))
        {
            Collect(items);
            var i = IndexOf(Focused);
            var n = candidates.Count;
            if (n > 0) SetFocus(candidates[((input.KeyPressedThisFrame(NavKey.ShiftTab) ? i - 1 : i + 1) % n + n) % n]);
            return;
        }
        var direction = Direction(input, pressedOnly: true);
        if (OnTarget) direction = MoveCursor(engine, Direction(input, pressedOnly: false), direction, clampTo: FocusedRect);
        if (direction != Vector2.Zero)
        {
            Collect(items);
            if (Toward(direction) is { } next) SetFocus(next);
        }
        if (input.KeyPressedThisFrame(NavKey.Enter))
        {
            pressing = true;
            input.Synthesize(PointerEventKind.Down, OnTarget ? Cursor : FocusedRect.center);
        }
    }

    void StepPressing(Engine engine)
    {
        var input = engine.Input;
        var at = OnTarget ? Cursor : FocusedRect.center;
        if (OnTarget)
        {
            MoveCursor(engine, Direction(input, pressedOnly: false), Vector2.Zero, clampTo: new Rect(0, 0, engine.ViewportWidth, engine.ViewportHeight));
            if (Cursor != at) input.Synthesize(PointerEventKind.Move, Cursor);
            at = Cursor;
        }
        if (input.KeyHeld(NavKey.Enter)) return;
        pressing = false;
        input.Synthesize(PointerEventKind.Up, at);
    }

    /// <summary>
    /// Moves the point by the held arrows or the pad's stick, kept inside <paramref name="clampTo"/>.
    /// Returns the freshly pressed direction when the point already stood at that edge, so the focus
    /// moves on to the next control; zero otherwise.
    /// </summary>
    Vector2 MoveCursor(Engine engine, Vector2 held, Vector2 pressed, Rect clampTo)
    {
        var stick = engine.Input.Pad.Stick;
        var velocity = held != Vector2.Zero ? held : stick.LengthSquared() > 0.04f ? stick : Vector2.Zero;
        var before = Cursor;
        var speed = CursorSpeed * engine.ViewportHeight / Canvas.ReferenceHeight;
        var next = Cursor + velocity * speed * engine.Clock.DeltaTime;
        Cursor = new Vector2(Math.Clamp(next.X, clampTo.x, clampTo.xMax), Math.Clamp(next.Y, clampTo.y, clampTo.yMax));
        if (pressed == Vector2.Zero) return Vector2.Zero;
        var moved = Vector2.Dot(Cursor - before, pressed);
        var atEdge = pressed.X > 0 ? before.X >= clampTo.xMax - 0.5f : pressed.X < 0 ? before.X <= clampTo.x + 0.5f
            : pressed.Y > 0 ? before.Y >= clampTo.yMax - 0.5f : before.Y <= clampTo.y + 0.5f;
        return atEdge && moved <= 0.01f ? pressed : Vector2.Zero;
    }

    static bool AnyPressed(InputState input, NavKey a, NavKey b) => input.KeyPressedThisFrame(a) || input.KeyPressedThisFrame(b);

    static bool AnyPressed(InputState input, NavKey a, NavKey b, NavKey c, NavKey d) => AnyPressed(input, a, b) || AnyPressed(input, c, d);

    /// <summary>The arrows as a direction (screen, y up): those pressed this frame, or all held.</summary>
    static Vector2 Direction(InputState input, bool pressedOnly)
    {
        bool On(NavKey k) => pressedOnly ? input.KeyPressedThisFrame(k) : input.KeyHeld(k);
        var d = new Vector2((On(NavKey.Right) ? 1 : 0) - (On(NavKey.Left) ? 1 : 0), (On(NavKey.Up) ? 1 : 0) - (On(NavKey.Down) ? 1 : 0));
        return pressedOnly && d.X != 0 && d.Y != 0 ? d with { Y = 0 } : d;
    }

    void SetFocus(Candidate c)
    {
        var fresh = Focused != c.Target;
        Focused = c.Target;
        FocusedRect = c.Screen;
        OnTarget = c.Pointer;
        lastCentre = c.Screen.center;
        if (fresh && c.Pointer) Cursor = PointOf(c.Target, c.Screen);
    }

    static Vector2 PointOf(GameObject o, Rect screen)
    {
        var offset = o.GetComponent<FocusTarget>()?.offset ?? Vector2.Zero;
        return screen.center + offset * (Platform.Core.Screen.height / Canvas.ReferenceHeight);
    }

    /// <summary>Brings the focused one's rectangle up to date; false when it can no longer take the focus.</summary>
    bool Refresh(IReadOnlyList<DrawItem> items)
    {
        if (Focused is null || Focused.IsDestroyed || !Focused.activeInHierarchy) return false;
        if (!TryCandidate(Focused, OnTarget, out var c)) return false;
        FocusedRect = c.Screen;
        lastCentre = c.Screen.center;
        return true;
    }

    int IndexOf(GameObject o)
    {
        for (var i = 0; i < candidates.Count; i++)
            if (candidates[i].Target == o) return i;
        return -1;
    }

    Candidate Nearest(Vector2 point)
    {
        var best = candidates[0];
        var bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            var d = Vector2.DistanceSquared(c.Screen.center, point);
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        return best;
    }

    /// <summary>The nearest candidate in a direction: along it counts once, off to the side twice.</summary>
    Candidate? Toward(Vector2 direction)
    {
        Candidate? best = null;
        var bestScore = float.MaxValue;
        var from = FocusedRect.center;
        foreach (var c in candidates)
        {
            if (c.Target == Focused) continue;
            var d = c.Screen.center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        return best;
    }

    /// <summary>Every button a tap could reach and every target, in reading order: top row first, left to right.</summary>
    int Collect(IReadOnlyList<DrawItem> items)
    {
        candidates.Clear();
        seen.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            if (!items[i].Touchable || items[i].Element is not Graphic { raycastTarget: true } g) continue;
            if (ButtonOf(g.gameObject) is not { } button || !seen.Add(button)) continue;
            if (TryCandidate(button, false, out var c)) candidates.Add(c);
        }
        var live = Engine.Current.LiveComponents;
        for (var i = 0; i < live.Count; i++)
            if (live[i] is FocusTarget { isActiveAndEnabled: true } t && seen.Add(t.gameObject) && TryCandidate(t.gameObject, true, out var c))
                candidates.Add(c);
        band = RowBand * Platform.Core.Screen.height / Canvas.ReferenceHeight;
        candidates.Sort(readingOrder);
        return candidates.Count;
    }

    static GameObject? ButtonOf(GameObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is { } b)
                return IsLiveButton(b) ? b.gameObject : null;
        return null;
    }

    static bool IsLiveButton(Button? b) => b is { isActiveAndEnabled: true } && b.IsInteractable();

    /// <summary>Whether the button on <paramref name="o"/> can be pressed now and a tap at its centre reaches it (no pop-up or cover over it).</summary>
    public bool Reaches(GameObject o) => TryCandidate(o, pointer: false, out _);

    /// <summary>Whether <paramref name="o"/> can take the focus: on the screen, and what a tap at its centre reaches.</summary>
    bool TryCandidate(GameObject o, bool pointer, out Candidate candidate)
    {
        candidate = default;
        if (pointer ? o.GetComponent<FocusTarget>() is not { isActiveAndEnabled: true } || !UITree.GroupsAllowInteraction(o.transform) : !IsLiveButton(o.GetComponent<Button>())) return false;
        var rect = ScreenRect(o);
        var centre = rect.center;
        if (rect.width <= 0 || centre.X < 0 || centre.Y < 0 || centre.X > Platform.Core.Screen.width || centre.Y > Platform.Core.Screen.height) return false;
        if (!EventSystem.IsWithin(raycast(centre), o)) return false;
        candidate = new Candidate(o, rect, pointer);
        return true;
    }

    /// <summary>An object's rectangle on the screen: its UI rectangle, or its target size around its position.</summary>
    public static Rect ScreenRect(GameObject o)
    {
        if (o.transform is RectTransform rt) return ScreenRect(rt, rt.rect);
        var size = (o.GetComponent<FocusTarget>()?.size ?? Vector2.Zero) * (Platform.Core.Screen.height / Canvas.ReferenceHeight);
        var p = ScreenGeometry.WorldToScreen(o.transform.position);
        return new Rect(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>The screen box around a rectangle given in a UI element's own space.</summary>
    public static Rect ScreenRect(RectTransform rt, Rect r)
    {
        var a = ScreenGeometry.WorldToScreen(rt.TransformPoint(new Vector3(r.x, r.y, 0)));
        var b = ScreenGeometry.WorldToScreen(rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0)));
        var c = ScreenGeometry.WorldToScreen(rt.TransformPoint(new Vector3(r.x, r.yMax, 0)));
        var d = ScreenGeometry.WorldToScreen(rt.TransformPoint(new Vector3(r.xMax, r.y, 0)));
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
