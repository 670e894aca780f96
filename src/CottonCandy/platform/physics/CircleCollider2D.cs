namespace CottonCandy.Platform.Physics;

/// <summary>A circle; its radius is in the object's local units, scaled by the larger of its world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    float madeRadius = float.NaN;

    private protected override bool SizesChanged()
    {
        if (radius.Equals(madeRadius)) return false;
        madeRadius = radius;
        return true;
    }

    internal override ColliderShape WorldShape()
    {
        var t = transform;
        var centre = t.TransformPoint(new Vector3(offset, 0));
        var s = t.lossyScale;
        var r = radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y));
        var points = WorldPoints(1);
        points[0] = new Vector2(centre.X, centre.Y);
        return new ColliderShape(ColliderShape.Kind.Circle, points, r);
    }
}
