namespace CottonCandy.Platform.UI;

/// <summary>
/// A view that scrolls its <see cref="content"/> sideways inside its own rectangle: by a finger
/// dragged across it (with a little glide after letting go) or by setting the normalised position,
/// 0 with the content's left edge at the view's left edge and 1 with its right edge at the view's right.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical;
    public bool inertia = true;

    /// <summary>How much of the glide speed is left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per second the content glides at; set by drags, readable and settable.</summary>
    public Vector2 velocity;

    float position;
    bool dragging;

    /// <summary>Content width beyond the view's, in canvas units.</summary>
    float Overflow => content is null ? 0 : Math.Max(0, content.Size.X - rectTransform.Size.X);

    public float horizontalNormalizedPosition
    {
        get => position;
        set
        {
            position = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    protected override void Start() => Place();

    void Place()
    {
        if (content is null) return;
        var view = rectTransform.rect;
        // The content's left edge moves from the view's left edge toward the left as the position grows.
        var left = view.x - position * Overflow;
        content.LocalPosition = new Vector3(left + content.pivot.X * content.Size.X, content.LocalPosition.Y, content.LocalPosition.Z);
    }

    static float CanvasUnitsPerPixel => Canvas.ReferenceHeight / Math.Max(1, Screen.height);

    public void OnBeginDrag(PointerEventData data)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!horizontal || Overflow <= 0) return;
        var dx = data.delta.X * CanvasUnitsPerPixel;
        horizontalNormalizedPosition = position - dx / Overflow;
        if (Time.deltaTime > 0) velocity = new Vector2(dx / Time.deltaTime, 0);
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    protected override void Update()
    {
        if (content is null) return;
        if (dragging || !inertia || Overflow <= 0 || MathF.Abs(velocity.X) < 1f)
        {
            if (!dragging) velocity = Vector2.Zero;
            Place();
            return;
        }
        var dt = Time.deltaTime;
        horizontalNormalizedPosition = position - velocity.X * dt / Overflow;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (position is 0 or 1) velocity = Vector2.Zero;
    }
}
