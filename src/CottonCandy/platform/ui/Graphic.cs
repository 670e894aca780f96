namespace CottonCandy.Platform.UI;

/// <summary>Something drawn in a UI rectangle, with a colour, and optionally a touch target.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether touches stop here.</summary>
    public bool raycastTarget = true;

    /// <summary>Hit-test override: when set, decides whether a canvas point (in this element's space) hits.</summary>
    public Func<Vector2, bool>? HitTest;

    public virtual bool Hits(Vector2 localPoint) => HitTest?.Invoke(localPoint) ?? rectTransform.rect.Contains(localPoint);
}
