namespace CottonCandy.Platform.Physics;

/// <summary>
/// A collider's outline as plain points: a circle (centre and radius), a convex polygon, or an
/// open polyline. Queries test these directly, so they see the transforms as they are now.
/// </summary>
internal readonly struct ColliderShape(ColliderShape.Kind kind, Vector2[] points, float radius)
{
    public enum Kind { Circle, Polygon, Polyline }

    public Kind Type => kind;
    public Vector2[] Points => points;
    public float Radius => radius;

    /// <summary>The shape in the frame's own space, written into <paramref name="local"/> (as many points as this shape).</summary>
    public ColliderShape Into(Pose frame, Vector2[] local)
    {
        for (var i = 0; i < points.Length; i++) local[i] = frame.ToLocal(points[i]);
        return new ColliderShape(kind, local, radius);
    }

    /// <summary>How far a point lies outside the shape; 0 inside (a polyline has no inside).</summary>
    public float DistanceTo(Vector2 p)
    {
        switch (kind)
        {
            case Kind.Circle:
                return Math.Max(0f, Vector2.Distance(p, points[0]) - radius);
            case Kind.Polygon:
                if (Inside(p)) return 0f;
                return EdgeDistance(p, closed: true);
            default:
                return EdgeDistance(p, closed: false);
        }
    }

    public bool Contains(Vector2 p) => kind != Kind.Polyline && points.Length > 0 && DistanceTo(p) <= 0f;

    public bool OverlapsCircle(Vector2 centre, float r) => points.Length > 0 && DistanceTo(centre) <= r;

    /// <summary>Area, for telling an empty shape from a real one.</summary>
    public float Area()
    {
        if (kind == Kind.Circle) return MathF.PI * radius * radius;
        if (kind == Kind.Polyline) return 0f;
        var twice = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return Math.Abs(twice) / 2f;
    }

    // Convex, either winding: inside when the point is on the same side of every edge.
    bool Inside(Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    float EdgeDistance(Vector2 p, bool closed)
    {
        if (points.Length == 1) return Vector2.Distance(p, points[0]);
        var best = float.MaxValue;
        var count = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < count; i++)
            best = Math.Min(best, SegmentDistance(p, points[i], points[(i + 1) % points.Length]));
        return best;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
