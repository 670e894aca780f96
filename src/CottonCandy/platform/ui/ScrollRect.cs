using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// A view that scrolls its <see cref="content"/> (a direct child, unscaled) inside its own rectangle,
/// along x and/or y: by a finger dragged across it, with a glide after letting go, or by setting a
/// normalised position. The content's local position is the only record of where it is, so other
/// components may move the content themselves; the view only keeps it within its bounds.
/// A normalised position is 0 with the content's left (bottom) edge at the view's left (bottom)
/// edge and 1 with its right (top) edge at the view's right (top) edge.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical;
    public bool inertia = true;

    /// <summary>How much of the glide speed is left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per second the content moves at; set by drags, readable and settable (0 stops the glide).</summary>
    public Vector2 velocity;

    bool dragging;
    Vector2 draggedThisFrame;

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    static float CanvasUnitsPerPixel => Canvas.ReferenceHeight / Math.Max(1, Screen.height);

    // Content that fits in the view along an axis has nothing hidden to reveal, so it stays put along it.
    bool Scrolls(int axis) => content is not null && (axis == 0 ? horizontal : vertical) && Overflow(axis) > 0;

    /// <summary>How much longer than the view the content is along the axis, in canvas units.</summary>
    float Overflow(int axis) => content is null ? 0 : content.Size[axis] - rectTransform.Size[axis];

    float ContentMin(int axis) => content!.LocalPosition[axis] - content.pivot[axis] * content.Size[axis];

    float ViewMin(int axis) => axis == 0 ? rectTransform.rect.x : rectTransform.rect.y;

    float GetNormalized(int axis)
    {
        var overflow = Overflow(axis);
        if (content is null || overflow <= 0) return 0;
        return Math.Clamp((ViewMin(axis) - ContentMin(axis)) / overflow, 0f, 1f);
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        var min = ViewMin(axis) - Math.Clamp(value, 0f, 1f) * Math.Max(0, Overflow(axis));
        SetAxis(axis, min + content.pivot[axis] * content.Size[axis]);
    }

    void SetAxis(int axis, float localPosition)
    {
        var p = content!.LocalPosition;
        if (axis == 0) p.X = localPosition;
        else p.Y = localPosition;
        content.LocalPosition = p;
    }

    /// <summary>The nearest place within bounds for the content's low edge: from the view's low edge down to where its high edge meets the view's high edge.</summary>
    float Bounded(int axis, float contentMin) => Math.Clamp(contentMin, ViewMin(axis) - Overflow(axis), ViewMin(axis));

    /// <summary>Moves the content by up to <paramref name="delta"/> along the axis, stopping at its bounds; returns how far it went.</summary>
    float MoveWithin(int axis, float delta)
    {
        if (!Scrolls(axis)) return 0;
        var min = ContentMin(axis);
        var moved = Bounded(axis, min + delta) - min;
        if (moved != 0) SetAxis(axis, content!.LocalPosition[axis] + moved);
        return moved;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        dragging = true;
        velocity = Vector2.Zero;
        draggedThisFrame = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (content is null) return;
        var delta = data.delta * CanvasUnitsPerPixel;
        draggedThisFrame.X += MoveWithin(0, delta.X);
        draggedThisFrame.Y += MoveWithin(1, delta.Y);
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    protected override void Update()
    {
        if (content is null) return;
        var dt = Time.deltaTime;
        if (dragging)
        {
            // Smoothed, so a finger held still reads as slowing down rather than as the last jerk.
            if (dt > 0) velocity = Vector2.Lerp(velocity, draggedThisFrame / dt, Math.Min(1f, dt * 10f));
            draggedThisFrame = Vector2.Zero;
            return;
        }
        velocity.X = Glide(0, velocity.X, dt);
        velocity.Y = Glide(1, velocity.Y, dt);
    }

    /// <summary>Moves the content on along one axis at the given speed and returns the slowed speed, 0 when it stops or meets an edge.</summary>
    float Glide(int axis, float speed, float dt)
    {
        if (!Scrolls(axis)) return 0;
        var min = ContentMin(axis);
        // Whatever else moved the content, it comes back within bounds.
        if (Bounded(axis, min) != min)
        {
            SetAxis(axis, content!.LocalPosition[axis] + Bounded(axis, min) - min);
            return 0;
        }
        if (!inertia || !float.IsFinite(speed) || MathF.Abs(speed) < 1f) return 0;
        var to = min + speed * dt;
        var kept = Bounded(axis, to);
        SetAxis(axis, content!.LocalPosition[axis] + kept - min);
        return kept == to ? speed * MathF.Pow(decelerationRate, dt) : 0;
    }
}
