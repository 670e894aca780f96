using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Physics;

/// <summary>
/// Lets pointer events reach scene objects through their colliders: the object of the topmost
/// collider under the pointer, triggers included. The event system asks the UI tree first.
/// </summary>
public sealed class PhysicsRaycaster(PhysicsWorld world) : IRaycaster
{
    /// <summary>Layers whose colliders take pointer events; "Ignore Raycast" is left out, as physics queries usually do.</summary>
    public int eventMask = ~LayerMask.GetMask("Ignore Raycast");

    // Below any raycaster that stands for drawn UI.
    // Asked every frame while a finger is down, so the list is kept.
    readonly List<Collider2D> hits = [];

    // What the last raycast looked at: each collider, its shape's count, its layer and whether it was in the world.
    readonly List<(Collider2D collider, int made, int layer, bool inWorld)> seen = [];
    int seenMask;

    public int Priority => -100;

    public GameObject? Raycast(Vector2 screen)
    {
        var w = ScreenGeometry.ScreenToWorld(screen);
        var point = new Vector2(w.X, w.Y);
        hits.Clear();
        seen.Clear();
        seenMask = eventMask;
        foreach (var c in world.Colliders)
        {
            var layer = c.gameObject.layer;
            if (layer is >= 0 and < 32 && (eventMask & (1 << layer)) != 0 && c.OverlapPoint(point)) hits.Add(c);
            seen.Add((c, c.Made, layer, c.IsInWorld));
        }
        return hits.Count == 0 ? null : DrawOrder.Topmost(hits).gameObject;
    }

    public bool SeesTheSame()
    {
        var now = world.Colliders;
        if (seenMask != eventMask || now.Count != seen.Count) return false;
        for (var i = 0; i < seen.Count; i++)
        {
            var (collider, made, layer, inWorld) = seen[i];
            var c = now[i];
            if (c != collider || c.gameObject.layer != layer || c.IsInWorld != inWorld) return false;
            // A line has no inside to hit, wherever it is.
            if (!c.HasInside) continue;
            c.CurrentShape();
            if (c.Made != made) return false;
        }
        return true;
    }
}
