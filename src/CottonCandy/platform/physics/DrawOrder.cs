using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Physics;

/// <summary>
/// Orders colliders by where their objects are drawn, the way the UI tree draws: canvases by
/// sorting order (then in the order they were made), and inside one canvas depth first, a
/// parent before its children and earlier siblings first. The last drawn is on top.
/// </summary>
internal static class DrawOrder
{
    public static Collider2D[] TopmostFirst(List<Collider2D> hits)
    {
        if (hits.Count < 2) return hits.ToArray();
        var keyed = hits.Select(c => (collider: c, key: KeyOf(c.gameObject, []))).ToList();
        keyed.Sort((a, b) => Compare(b.key, a.key));
        return keyed.Select(k => k.collider).ToArray();
    }

    // Pointer raycasts ask every frame while a finger is down, so their paths are kept.
    static List<int> bestPath = [], candidatePath = [];

    /// <summary>The first of <see cref="TopmostFirst"/>, without sorting or making anything.</summary>
    public static Collider2D Topmost(List<Collider2D> hits)
    {
        var best = hits[0];
        if (hits.Count < 2) return best;
        var bestKey = KeyOf(best.gameObject, bestPath);
        for (var i = 1; i < hits.Count; i++)
        {
            var key = KeyOf(hits[i].gameObject, candidatePath);
            if (Compare(key, bestKey) <= 0) continue;
            best = hits[i];
            bestKey = key;
            (bestPath, candidatePath) = (candidatePath, bestPath);
        }
        return best;
    }

    readonly record struct Key(int SortingOrder, long CanvasSerial, List<int> Path);

    static Key KeyOf(GameObject o, List<int> path)
    {
        path.Clear();
        // The canvas that decides where this object draws: the nearest layer canvas, else the outermost one.
        Canvas? decider = null;
        for (var t = o.transform; t != null; t = t.parent)
        {
            var canvas = t.gameObject.GetComponent<Canvas>();
            if (canvas is not { enabled: true }) continue;
            decider = canvas;
            if (canvas.overrideSorting) break;
        }
        var stop = decider?.transform;
        var top = o.transform;
        for (var t = o.transform; t != null && t != stop; t = t.parent)
        {
            path.Add(t.GetSiblingIndex());
            top = t;
        }
        if (decider == null)
        {
            // Not in any canvas: persistent objects first, then the loaded scene, then roots in order.
            var persistent = top.gameObject.Scene == Engine.Current.Scenes.Persistent;
            path.Add(persistent ? 0 : 1);
        }
        path.Reverse();
        return new Key(decider?.sortingOrder ?? 0, decider?.Serial ?? long.MinValue, path);
    }

    static int Compare(Key a, Key b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (a.CanvasSerial != b.CanvasSerial) return a.CanvasSerial.CompareTo(b.CanvasSerial);
        var n = Math.Min(a.Path.Count, b.Path.Count);
        for (var i = 0; i < n; i++)
            if (a.Path[i] != b.Path[i]) return a.Path[i].CompareTo(b.Path[i]);
        // An ancestor draws before what is inside it.
        return a.Path.Count.CompareTo(b.Path.Count);
    }
}
