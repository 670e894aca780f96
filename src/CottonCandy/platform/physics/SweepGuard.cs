using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace CottonCandy.Platform.Physics;

/// <summary>
/// Decides, before each step, whether the engine's sweep of moving bodies against fixed shapes
/// is needed. The sweep stops a fast body at a wall it would otherwise pass, but it makes garbage
/// for every wall piece near a moving body on every step. When no moving body can come within
/// touch of any fixed piece during the step, the sweep would find nothing, and it is left out.
/// The engine keeps the switch for the whole process; it is set before every step of every world.
/// </summary>
internal static class SweepGuard
{
    // More than the engine's skin round polygons and edges and its touching tolerance.
    const float Margin = 0.02f;

    public static void Plan(World world, float h)
    {
        var need = false;
        var bodies = world.BodyList;
        for (var i = 0; i < bodies.Count && !need; i++)
        {
            var b = bodies[i];
            if (b.BodyType == BodyType.Dynamic) need = b.Awake && b.IsBullet || NeedsSweep(world, b, h);
        }
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = need;
    }

    static bool NeedsSweep(World world, Body body, float h)
    {
        if (!Reach(body, out var centre, out var radius)) return false;
        // Joined or pushed by another moving body, it may go faster than it set out: keep the sweep.
        if (body.JointList != null) return true;
        for (var e = body.ContactList; e != null; e = e.Next)
            if (e.Contact.IsTouching && e.Other.BodyType != BodyType.Static && Solid(e.Contact)) return true;
        // Asleep, it is swept only against what moves.
        var asleep = !body.Awake;

        var travel = body.LinearVelocity.Length() * h;
        var bodies = world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
        {
            var other = bodies[i];
            if (other == body || other.BodyType == BodyType.Dynamic || asleep && other.BodyType == BodyType.Static) continue;
            var reach = travel + Margin;
            if (other.BodyType == BodyType.Kinematic)
                reach += (other.LinearVelocity.Length() + Math.Abs(other.AngularVelocity) * (Dist(other.Position, centre) + radius)) * h;
            var fixtures = other.FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (fixture.IsSensor) continue;
                var children = fixture.Shape.ChildCount;
                for (var c = 0; c < children; c++)
                    if (Gap(other, fixture.Shape, c, centre) - radius <= reach) return true;
            }
        }
        return false;
    }

    /// <summary>A circle round the body's centre of mass holding all its solid shapes, whatever its turn.</summary>
    static bool Reach(Body body, out AetherVector centre, out float radius)
    {
        centre = body.WorldCenter;
        radius = 0f;
        var any = false;
        var fixtures = body.FixtureList;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            if (fixture.IsSensor) continue;
            any = true;
            var shape = fixture.Shape;
            switch (shape)
            {
                case CircleShape circle:
                    radius = Math.Max(radius, Dist(body.GetWorldPoint(circle.Position), centre) + circle.Radius);
                    break;
                case PolygonShape polygon:
                    foreach (var v in polygon.Vertices) radius = Math.Max(radius, Dist(body.GetWorldPoint(v), centre) + polygon.Radius);
                    break;
                case EdgeShape edge:
                    radius = Math.Max(radius, Dist(body.GetWorldPoint(edge.Vertex1), centre) + edge.Radius);
                    radius = Math.Max(radius, Dist(body.GetWorldPoint(edge.Vertex2), centre) + edge.Radius);
                    break;
                case ChainShape chain:
                    foreach (var v in chain.Vertices) radius = Math.Max(radius, Dist(body.GetWorldPoint(v), centre) + chain.Radius);
                    break;
            }
        }
        return any;
    }

    /// <summary>How far a point lies from one piece of a fixed shape's outer face (0 inside a solid).</summary>
    static float Gap(Body body, Shape shape, int child, AetherVector p)
    {
        switch (shape)
        {
            case CircleShape circle:
                return Math.Max(0f, Dist(body.GetWorldPoint(circle.Position), p) - circle.Radius);
            case EdgeShape edge:
                return Segment(p, body.GetWorldPoint(edge.Vertex1), body.GetWorldPoint(edge.Vertex2)) - edge.Radius;
            case ChainShape chain:
            {
                var v = chain.Vertices;
                return Segment(p, body.GetWorldPoint(v[child]), body.GetWorldPoint(v[(child + 1) % v.Count])) - chain.Radius;
            }
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var best = float.MaxValue;
                var inside = true;
                for (var i = 0; i < v.Count; i++)
                {
                    var a = body.GetWorldPoint(v[i]);
                    var b = body.GetWorldPoint(v[(i + 1) % v.Count]);
                    best = Math.Min(best, Segment(p, a, b));
                    // Counter-clockwise, as the engine keeps them: inside is left of every edge.
                    if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) inside = false;
                }
                return inside ? 0f : best - polygon.Radius;
            }
            default:
                return 0f;
        }
    }

    static float Segment(AetherVector p, AetherVector a, AetherVector b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0 ? 0 : Math.Clamp(Dot(p - a, ab) / len2, 0f, 1f);
        return Dist(p, a + ab * t);
    }

    static float Dist(AetherVector a, AetherVector b) => (a - b).Length();
    static float Dot(AetherVector a, AetherVector b) => a.X * b.X + a.Y * b.Y;

    static bool Solid(nkast.Aether.Physics2D.Dynamics.Contacts.Contact c) => !c.FixtureA.IsSensor && !c.FixtureB.IsSensor;
}
