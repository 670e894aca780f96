using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Physics;

/// <summary>An open line through <see cref="points"/> (local units); a wall that solid bodies cannot cross.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, 0), new(0.5f, 0)];

    public int pointCount => points.Length;

    // The points the shape was last made from: the array may be changed in place or replaced.
    Vector2[] madePoints = [];
    bool made;

    internal override bool HasInside => false;

    private protected override bool SizesChanged()
    {
        if (made && points.AsSpan().SequenceEqual(madePoints)) return false;
        if (madePoints.Length != points.Length) madePoints = new Vector2[points.Length];
        points.CopyTo(madePoints, 0);
        made = true;
        return true;
    }

    internal override ColliderShape WorldShape()
    {
        var t = transform;
        var world = WorldPoints(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var w = t.TransformPoint(new Vector3(offset + points[i], 0));
            world[i] = new Vector2(w.X, w.Y);
        }
        return new ColliderShape(ColliderShape.Kind.Polyline, world, 0f);
    }

    protected override Component CloneForCopy()
    {
        var copy = (EdgeCollider2D)base.CloneForCopy();
        copy.points = (Vector2[])points.Clone();
        copy.madePoints = [];
        copy.made = false;
        return copy;
    }
}
