using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>Something drawn in a UI rectangle, with a colour, and optionally a touch target.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether touches stop here.</summary>
    public bool raycastTarget = true;

    /// <summary>Hit-test override: when set, decides whether a canvas point (in this element's space) hits.</summary>
    public Func<Vector2, bool>? HitTest;

    /// <summary>How far, in this element's units, touches reach beyond its rectangle on every side: a small picture with a big touch area.</summary>
    public float raycastPadding;

    /// <summary>The rectangle that takes touches, in this element's space.</summary>
    public Rect RaycastRect
    {
        get
        {
            var r = rectTransform.rect;
            var p = raycastPadding;
            return new Rect(r.x - p, r.y - p, r.width + 2 * p, r.height + 2 * p);
        }
    }

    public virtual bool Hits(Vector2 localPoint) => HitTest?.Invoke(localPoint) ?? RaycastRect.Contains(localPoint);
}
