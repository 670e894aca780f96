using CottonCandy.App;
using CottonCandy.Platform.Core;

namespace CottonCandy.Scenes;

/// <summary>The run-long layer that shows the keys' focus: over pop-ups, under the transition cover.</summary>
public static class FocusRingLayer
{
    public const int SortingOrder = 90;

    public static GameObject Build()
    {
        var root = SceneKit.Canvas("FocusRing", SortingOrder);
        var ring = root.AddComponent<FocusRing>();
        ring.Ring = SceneKit.Picture("Ring", root.transform, "ui/focus-ring", 0, 0, 256);
        ring.Point = SceneKit.Picture("Point", root.transform, "ui/focus-point", 0, 0, 150);
        ring.Ring.gameObject.SetActive(false);
        ring.Point.gameObject.SetActive(false);
        return root;
    }
}
