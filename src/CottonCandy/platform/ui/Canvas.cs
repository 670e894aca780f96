using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// The root of a UI tree: a 1080 x 1920 rectangle over the camera view, 192 canvas units to
/// the world unit, centred on the world origin. Canvases draw in <see cref="sortingOrder"/>
/// order (then in the order found); touches try the topmost first.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float UnitsPerWorldUnit = 192f;

    public int sortingOrder;

    /// <summary>A canvas inside another that draws at its own sorting order instead of in its parent's order.</summary>
    public bool overrideSorting;

    /// <summary>Drawn only by a capture camera into a texture, never to the screen, and never touched.</summary>
    public bool captureOnly;

    /// <summary>Makes a part of a UI tree draw at its own place among the canvases (over things drawn after it).</summary>
    public static Canvas Layer(GameObject o, int sortingOrder)
    {
        var canvas = o.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>Makes <paramref name="o"/> a full-screen canvas.</summary>
    public static Canvas On(GameObject o, int sortingOrder = 0)
    {
        var rt = o.rectTransform ?? throw new InvalidOperationException("A canvas needs a UI object");
        rt.sizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
        rt.LocalScale = new Vector3(1f / UnitsPerWorldUnit, 1f / UnitsPerWorldUnit, 1f);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }
}
