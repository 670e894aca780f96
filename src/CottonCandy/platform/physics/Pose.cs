using CottonCandy.Platform.Core;

using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace CottonCandy.Platform.Physics;

/// <summary>A place in the 2D world: a point and an angle in radians (counter-clockwise).</summary>
internal readonly record struct Pose(Vector2 Position, float Angle)
{
    const float Tolerance = 1e-5f;

    public static Pose Of(Transform t)
    {
        var p = t.position;
        return new Pose(new Vector2(p.X, p.Y), t.rotation * MathF.PI / 180f);
    }

    public static Pose Of(nkast.Aether.Physics2D.Dynamics.Body body) => new(ToNumerics(body.Position), body.Rotation);

    public bool Near(Pose other) =>
        Math.Abs(Position.X - other.Position.X) <= Tolerance && Math.Abs(Position.Y - other.Position.Y) <= Tolerance &&
        Math.Abs(Angle - other.Angle) <= Tolerance;

    /// <summary>A world point in this pose's own frame.</summary>
    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Position;
        var (sin, cos) = MathF.SinCos(-Angle);
        return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    public static AetherVector ToAether(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(AetherVector v) => new(v.X, v.Y);

    /// <summary>The shortest turn from one angle to another, so a wrap from 359° to 1° is a small step.</summary>
    public static float Turn(float from, float to)
    {
        var d = (to - from) % (2 * MathF.PI);
        if (d > MathF.PI) d -= 2 * MathF.PI;
        else if (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }
}
