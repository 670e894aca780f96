using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Collision.Shapes;
using CottonCandy.Platform.Core;
using AetherVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace CottonCandy.Platform.Physics;

/// <summary>
/// A 2D shape on a scene object. While the component is enabled on an active object it is in
/// the physics world: a trigger is seen by overlap queries and pointer events only; a solid
/// one also collides. It follows its object's position, rotation and scale, and belongs to the
/// nearest <see cref="Rigidbody2D"/> on its object or above; without one it is a fixed shape.
/// </summary>
public abstract class Collider2D : Component
{
    const float Density = 1f;
    const float Friction = 0.4f;

    /// <summary>Trigger: found by queries, passes through others. Solid: collides.</summary>
    public bool isTrigger;

    /// <summary>Where the shape sits in the object's local space.</summary>
    public Vector2 offset;

    PhysicsWorld? world;
    Body? ownBody;
    Pose ownBodyPose;
    Rigidbody2D? owner;
    List<Fixture> fixtures = [];
    float[]? builtShape;
    // Reused every frame by the shape in world and in body space, so a sync makes no garbage.
    Vector2[] worldPoints = [];
    Vector2[] localPoints = [];
    // The world shape as last made, with the transform stamp and offset it was made from.
    ColliderShape shape;
    long shapeStamp = -1;
    Vector2 shapeOffset;
    // The stamp of the body's frame at the last full sync: nothing to do while neither moved.
    long syncedFrameStamp = -1;

    /// <summary>The body this collider moves with, or null for a fixed shape.</summary>
    public Rigidbody2D? attachedRigidbody => FindRigidbody();

    /// <summary>Whether a world point lies inside the shape (an edge has no inside).</summary>
    public bool OverlapPoint(Vector2 point) => IsInWorld && HasInside && CurrentShape().Contains(point);

    /// <summary>In the physics world: enabled on an active, live object.</summary>
    internal bool IsInWorld => world != null && isActiveAndEnabled;

    /// <summary>The shape in world units, from the object's transform as it stands.</summary>
    internal abstract ColliderShape WorldShape();

    /// <summary>Whether the shape has an inside that a point can be in.</summary>
    internal virtual bool HasInside => true;

    /// <summary>Whether the shape's own sizes changed since the last call; remembers them.</summary>
    private protected abstract bool SizesChanged();

    /// <summary>The world shape, made again only when the transform, the offset or the sizes changed.</summary>
    internal ColliderShape CurrentShape() => Refresh(out _);

    /// <summary>How many times the world shape has been made: the same count, the same shape.</summary>
    internal int Made { get; private set; }

    ColliderShape Refresh(out bool remade)
    {
        var stamp = transform.WorldStamp;
        // Always asked, so that the sizes are remembered.
        var sized = SizesChanged();
        remade = sized || stamp != shapeStamp || offset != shapeOffset;
        if (!remade) return shape;
        shape = WorldShape();
        Made++;
        shapeStamp = stamp;
        shapeOffset = offset;
        return shape;
    }

    /// <summary>This collider's buffer for its world shape's points; the shape is valid until the next call.</summary>
    private protected Vector2[] WorldPoints(int count) => worldPoints.Length == count ? worldPoints : worldPoints = new Vector2[count];

    protected override void OnEnable()
    {
        world = PhysicsWorld.Of(Engine.Current);
        world.Add(this);
    }

    protected override void OnDisable()
    {
        DropFixtures();
        DropOwnBody();
        owner = null;
        world?.Remove(this);
        world = null;
    }

    protected override Component CloneForCopy()
    {
        var copy = (Collider2D)base.CloneForCopy();
        // The copy gets its own native shapes when it wakes.
        copy.world = null;
        copy.ownBody = null;
        copy.owner = null;
        copy.fixtures = [];
        copy.builtShape = null;
        copy.worldPoints = [];
        copy.localPoints = [];
        copy.shapeStamp = -1;
        copy.syncedFrameStamp = -1;
        return copy;
    }

    Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is Rigidbody2D { Native: not null } rb && !rb.IsDestroyed) return rb;
        return null;
    }

    /// <summary>Its body went away with its fixtures; build again on the next sync.</summary>
    internal void ForgetBody(Rigidbody2D rb)
    {
        if (owner != rb) return;
        owner = null;
        fixtures.Clear();
        builtShape = null;
    }

    /// <summary>Brings the native shape in line with the scene: owner, place, size and trigger switch.</summary>
    internal void Sync(World native)
    {
        var rb = FindRigidbody();
        if (rb != owner)
        {
            DropFixtures();
            owner = rb;
        }
        var world = Refresh(out var remade);
        var frameStamp = (rb?.transform ?? transform).WorldStamp;
        // Nothing moved or changed since the shape was last built: the native one stands as it is.
        if (!remade && frameStamp == syncedFrameStamp && builtShape != null && (rb == null) == (ownBody != null) && !Retrigger()) return;

        Body body;
        Pose frame;
        if (rb != null)
        {
            DropOwnBody();
            body = rb.Native!;
            frame = rb.TransformPose();
        }
        else
        {
            frame = Pose.Of(transform);
            if (ownBody == null)
            {
                ownBody = native.CreateBody(Pose.ToAether(frame.Position), frame.Angle, BodyType.Static);
                ownBody.Tag = this;
                ownBodyPose = frame;
            }
            else if (!frame.Near(ownBodyPose))
            {
                ownBody.SetTransform(Pose.ToAether(frame.Position), frame.Angle);
                ownBodyPose = frame;
            }
            body = ownBody;
        }
        syncedFrameStamp = frameStamp;

        if (localPoints.Length != world.Points.Length) localPoints = new Vector2[world.Points.Length];
        var local = world.Into(frame, localPoints);
        var rebuild = !SameShape(local, builtShape);
        var retrigger = Retrigger();
        if (!rebuild && !retrigger) return;
        Reshape(body, local, rebuild, rb);
    }

    bool Retrigger()
    {
        for (var i = 0; i < fixtures.Count; i++)
            if (fixtures[i].IsSensor != isTrigger) return true;
        return false;
    }

    // Apart from Sync, so that its closure is only made when something changes.
    void Reshape(Body body, ColliderShape local, bool rebuild, Rigidbody2D? rb)
    {
        if (rb != null) rb.KeepingSleep(() => Apply(body, local, rebuild, rb));
        else Apply(body, local, rebuild, null);
    }

    void Apply(Body body, ColliderShape local, bool rebuild, Rigidbody2D? rb)
    {
        if (rebuild)
        {
            DropFixtures();
            Build(body, local);
            builtShape = Key(local);
            rb?.RefreshMass();
        }
        foreach (var f in fixtures)
            if (f.IsSensor != isTrigger) SetTrigger(f, isTrigger);
    }

    // Triggers are found by our own queries only, so they make no native contacts: the engine
    // would test every overlap with one each step, and make garbage doing it.
    static void SetTrigger(Fixture f, bool trigger)
    {
        f.IsSensor = trigger;
        f.CollidesWith = trigger ? Category.None : Category.All;
    }

    void Build(Body body, ColliderShape local)
    {
        var p = local.Points;
        switch (local.Type)
        {
            case ColliderShape.Kind.Circle:
                if (local.Radius > 1e-6f) fixtures.Add(body.CreateCircle(local.Radius, Density, Pose.ToAether(p[0])));
                break;
            case ColliderShape.Kind.Polygon:
                if (local.Area() > 1e-8f)
                    fixtures.Add(body.CreateFixture(new PolygonShape(new AetherVertices(p.Select(Pose.ToAether)), Density)));
                break;
            default:
                // Points closer than the engine's tolerance make a degenerate chain.
                var kept = new List<Vector2>();
                foreach (var v in p)
                    if (kept.Count == 0 || Vector2.Distance(kept[^1], v) > 0.01f) kept.Add(v);
                if (kept.Count == 2) fixtures.Add(body.CreateEdge(Pose.ToAether(kept[0]), Pose.ToAether(kept[1])));
                else if (kept.Count > 2) fixtures.Add(body.CreateChainShape(new AetherVertices(kept.Select(Pose.ToAether))));
                break;
        }
        foreach (var f in fixtures)
        {
            f.Tag = this;
            SetTrigger(f, isTrigger);
            f.Friction = Friction;
            f.Restitution = 0f;
        }
    }

    void DropFixtures()
    {
        foreach (var f in fixtures)
            if (f.Body is { } b && b.FixtureList.Contains(f)) b.Remove(f);
        fixtures.Clear();
        builtShape = null;
        owner?.RefreshMass();
    }

    void DropOwnBody()
    {
        if (ownBody == null) return;
        ownBody.World?.Remove(ownBody);
        ownBody = null;
        fixtures.Clear();
        builtShape = null;
    }

    static float[] Key(ColliderShape s)
    {
        var key = new float[2 + s.Points.Length * 2];
        key[0] = (int)s.Type;
        key[1] = s.Radius;
        for (var i = 0; i < s.Points.Length; i++)
        {
            key[2 + i * 2] = s.Points[i].X;
            key[3 + i * 2] = s.Points[i].Y;
        }
        return key;
    }

    /// <summary>Whether the shape matches the key it was built from, within a hair.</summary>
    static bool SameShape(ColliderShape s, float[]? key)
    {
        if (key == null || key.Length != 2 + s.Points.Length * 2) return false;
        if (!Near(key[0], (int)s.Type) || !Near(key[1], s.Radius)) return false;
        for (var i = 0; i < s.Points.Length; i++)
            if (!Near(key[2 + i * 2], s.Points[i].X) || !Near(key[3 + i * 2], s.Points[i].Y)) return false;
        return true;
    }

    static bool Near(float a, float b) => !(Math.Abs(a - b) > 1e-5f);
}
