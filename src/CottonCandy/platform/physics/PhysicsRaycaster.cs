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

    public int Priority => -100;

    public GameObject? Raycast(Vector2 screen)
    {
        var w = ScreenGeometry.ScreenToWorld(screen);
        var point = new Vector2(w.X, w.Y);
        hits.Clear();
        foreach (var c in world.Colliders)
        {
            var layer = c.gameObject.layer;
            if (layer is >= 0 and < 32 && (eventMask & (1 << layer)) != 0 && c.OverlapPoint(point)) hits.Add(c);
        }
        return hits.Count == 0 ? null : DrawOrder.Topmost(hits).gameObject;
    }
}
