/*
 * Turns size and offset into four world corners, which the base class requests again only when the
 * transform, offset or size changed.
 */
namespace CottonCandy.Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> in the object's local units, turned and scaled with it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    /// <summary>
    /// NaN matches no real size, so the first check reports a change.
    /// </summary>
    Vector2 madeSize = new(float.NaN);

    private protected override bool SizesChanged()
    {
        if (size.Equals(madeSize)) return false;
        madeSize = size;
        return true;
    }

    internal override ColliderShape WorldShape()
    {
        var t = transform;
        var h = size / 2f;
        var corners = WorldPoints(4);
        // Corners run round the perimeter; crossed edges would break the area and inside tests.
        ReadOnlySpan<Vector2> local = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        for (var i = 0; i < 4; i++)
        {
            var w = t.TransformPoint(new Vector3(offset + local[i], 0));
            corners[i] = new Vector2(w.X, w.Y);
        }
        return new ColliderShape(ColliderShape.Kind.Polygon, corners, 0f);
    }
}
