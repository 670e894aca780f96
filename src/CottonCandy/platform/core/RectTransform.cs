namespace CottonCandy.Platform.Core;

/// <summary>An axis-aligned rectangle in canvas units.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    /// <summary>The largest rectangle of a picture's proportions inside this one, placed by the pivot.</summary>
    public Rect Fit(Vector2 pictureSize, Vector2 pivot)
    {
        if (pictureSize.X <= 0 || pictureSize.Y <= 0 || width <= 0 || height <= 0) return this;
        var aspect = pictureSize.X / pictureSize.Y;
        var w = width;
        var h = height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(x + (width - w) * pivot.X, y + (height - h) * pivot.Y, w, h);
    }
}

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle,
/// a pivot, a size and corner offsets, all in canvas units. The position is stored as the
/// local position; the anchored position is read from it against the parent's rectangle.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject owner) : base(owner) { }

    Vector2 min = new(0.5f, 0.5f), max = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f), sizeValue = new(100, 100);

    public Vector2 anchorMin { get => min; set { if (value != min) Touch(); min = value; } }
    public Vector2 anchorMax { get => max; set { if (value != max) Touch(); max = value; } }
    public Vector2 pivot { get => pivotValue; set { if (value != pivotValue) Touch(); pivotValue = value; } }
    public Vector2 sizeDelta { get => sizeValue; set { if (value != sizeValue) Touch(); sizeValue = value; } }

    Rect ParentRect => parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>Where the anchors put the pivot, in the parent's local space.</summary>
    Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = anchorMin + (anchorMax - anchorMin) * pivot;
            return new Vector2(pr.x + a.X * pr.width, pr.y + a.Y * pr.height);
        }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference;
        }
        set
        {
            var r = AnchorReference + value;
            LocalPosition = new Vector3(r.X, r.Y, LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in this element's own space, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The element's width and height: the anchors' span plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2((anchorMax.X - anchorMin.X) * pr.width, (anchorMax.Y - anchorMin.Y) * pr.height) + sizeDelta;
        }
    }

    /// <summary>Sets the width and height whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        sizeDelta = size - new Vector2((anchorMax.X - anchorMin.X) * pr.width, (anchorMax.Y - anchorMin.Y) * pr.height);
    }

    /// <summary>Stretches the element between its anchors, inset by the corner offsets (lower left, upper right).</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + sizeDelta * pivot;
    }

    /// <summary>Fills the parent exactly.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
    }

    public Vector2 offsetMin => anchoredPosition - sizeDelta * pivot;
    public Vector2 offsetMax => anchoredPosition + sizeDelta * (Vector2.One - pivot);

    internal void CopyLayoutFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        sizeDelta = other.sizeDelta;
    }
}
