using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>One thing to draw, in draw order, with the alpha its groups give it.</summary>
public readonly record struct DrawItem(Component Element, float GroupAlpha, bool Touchable, Rect? Clip = null, Press Press = default);

/// <summary>A pressed button's look over everything it holds: squashed toward its pivot and a little darker.</summary>
public readonly record struct Press(float X, float Y, float Depth)
{
    public const float Squash = 0.1f;
    public const float Darken = 0.16f;

    /// <summary>The deepest swell after a release, as a negative depth (the release's overshoot).</summary>
    public const float DeepestSwell = 0.35f;

    public float Scale => 1f - Squash * Depth;

    /// <summary>Only a press darkens; the swell after a release does not brighten.</summary>
    public float Shade => 1f - Darken * Math.Max(0f, Depth);
}

/// <summary>
/// The UI in draw order: canvases by sorting order (then as found), each depth-first.
/// The renderer draws this list; touches are tried from its end.
/// </summary>
public static class UITree
{
    static readonly List<Canvas> canvases = [];

    /// <summary>Fills <paramref name="items"/> with every visible graphic and particle emitter, back to front.</summary>
    public static void Collect(Engine engine, List<DrawItem> items) => Collect(engine, items, null);

    /// <summary>
    /// As <see cref="Collect(Engine, List{DrawItem})"/>, noting in <paramref name="watch"/> every
    /// setting it read besides the tree's shape (group alphas, presses, masks, canvas orders).
    /// </summary>
    internal static void Collect(Engine engine, List<DrawItem> items, List<UIWalk.Watched>? watch)
    {
        items.Clear();
        canvases.Clear();
        watch?.Clear();
        var live = engine.LiveComponents;
        for (var i = 0; i < live.Count; i++)
            if (live[i] is Canvas canvas && canvas.isActiveAndEnabled)
            {
                watch?.Add(UIWalk.Watched.Of(canvas));
                if (!canvas.captureOnly && (canvas.overrideSorting || !IsNested(canvas))) canvases.Add(canvas);
            }
        // Stable: equal orders keep the order found.
        for (var i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > x.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        foreach (var canvas in canvases)
        {
            var (alpha, touchable) = Inherited(canvas.transform.parent, watch);
            Walk(canvas.gameObject, alpha, touchable, null, default, items, watch, root: true);
        }
    }

    static bool IsNested(Canvas canvas)
    {
        for (var p = canvas.transform.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>What the groups above a layer canvas give it.</summary>
    static (float alpha, bool touchable) Inherited(Transform? from, List<UIWalk.Watched>? watch)
    {
        var alpha = 1f;
        var touchable = true;
        for (var p = from; p != null; p = p.parent)
            foreach (var c in p.gameObject.Components)
                if (c is CanvasGroup { enabled: true } g)
                {
                    watch?.Add(UIWalk.Watched.Of(g));
                    alpha *= g.alpha;
                    touchable &= g.blocksRaycasts;
                }
        return (alpha, touchable);
    }

    static void Walk(GameObject o, float alpha, bool touchable, Rect? clip, Press press, List<DrawItem> items, List<UIWalk.Watched>? watch, bool root = false)
    {
        if (!o.activeInHierarchy) return;
        var components = o.Components;
        // A layer canvas inside this tree draws on its own turn.
        if (!root)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas { enabled: true } layer)
                {
                    watch?.Add(UIWalk.Watched.Of(layer));
                    if (layer.overrideSorting) return;
                }
        // A mask clips what is below it, not its own pictures.
        var childClip = clip;
        for (var i = 0; i < components.Count; i++)
            switch (components[i])
            {
                case CanvasGroup { enabled: true } g:
                    watch?.Add(UIWalk.Watched.Of(g));
                    alpha *= g.alpha;
                    touchable &= g.blocksRaycasts;
                    break;
                case RectMask2D { enabled: true } mask:
                    var world = mask.WorldRect();
                    watch?.Add(new UIWalk.Watched(mask, new System.Numerics.Vector4(world.x, world.y, world.width, world.height)));
                    childClip = Intersect(childClip, world);
                    break;
                case Button { enabled: true } button:
                    watch?.Add(UIWalk.Watched.Of(button));
                    if (button.pressDepth == 0) break;
                    var at = o.transform.position;
                    press = new Press(at.X, at.Y, button.pressDepth);
                    break;
            }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.enabled && !c.IsDestroyed && c is Graphic or ParticleSystem) items.Add(new DrawItem(c, alpha, touchable, clip, press));
        }
        var children = o.transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, alpha, touchable, childClip, press, items, watch);
    }

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var x = MathF.Max(r.x, b.x);
        var y = MathF.Max(r.y, b.y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(r.xMax, b.xMax) - x), MathF.Max(0, MathF.Min(r.yMax, b.yMax) - y));
    }

    /// <summary>Everything one canvas draws, back to front, whatever it is drawn by.</summary>
    public static void CollectCanvas(Canvas canvas, List<DrawItem> items)
    {
        items.Clear();
        Walk(canvas.gameObject, 1f, true, null, default, items, null, root: true);
    }

    /// <summary>Whether every UI group above (and on) this object lets its controls work.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            foreach (var c in p.gameObject.Components)
                if (c is CanvasGroup { enabled: true, interactable: false }) return false;
        return true;
    }

    static bool Accepts(GameObject o, Vector2 screen)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IRaycastFilter { } filter && components[i].enabled && !filter.IsRaycastLocationValid(screen, Camera.main)) return false;
        return true;
    }

    /// <summary>The topmost touchable graphic under a screen point.</summary>
    public static GameObject? Raycast(IReadOnlyList<DrawItem> items, Vector2 screen)
    {
        var world = ScreenGeometry.ScreenToWorld(screen);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Touchable || item.Element is not Graphic { raycastTarget: true } g) continue;
            if (item.Clip is { } clip && !clip.Contains(new Vector2(world.X, world.Y))) continue;
            var local = g.transform.InverseTransformPoint(new Vector3(world.X, world.Y, g.transform.position.Z));
            if (g.Hits(new Vector2(local.X, local.Y)) && Accepts(g.gameObject, screen)) return g.gameObject;
        }
        return null;
    }
}
