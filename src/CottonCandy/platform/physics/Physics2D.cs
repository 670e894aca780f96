namespace CottonCandy.Platform.Physics;

/// <summary>
/// Queries of the current engine's physics world. They read the colliders' transforms as they
/// stand, triggers included, and return hits topmost first (the order things are drawn, last on top).
/// </summary>
public static class Physics2D
{
    public static Vector2 gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Every collider touching the circle whose object's layer is in <paramref name="layerMask"/>.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = LayerMask.Everything)
    {
        var hits = new List<Collider2D>();
        foreach (var c in PhysicsWorld.Current.Colliders)
            if (InMask(c, layerMask) && c.IsInWorld && c.CurrentShape().OverlapsCircle(point, radius)) hits.Add(c);
        return DrawOrder.TopmostFirst(hits);
    }

    /// <summary>The topmost collider touching the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.Everything)
    {
        var all = OverlapCircleAll(point, radius, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The topmost collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = LayerMask.Everything)
    {
        var hits = new List<Collider2D>();
        foreach (var c in PhysicsWorld.Current.Colliders)
            if (InMask(c, layerMask) && c.OverlapPoint(point)) hits.Add(c);
        return DrawOrder.TopmostFirst(hits);
    }

    static bool InMask(Collider2D c, int mask)
    {
        var layer = c.gameObject.layer;
        return layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
    }
}
