using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace CottonCandy.Platform.Physics;

/// <summary>
/// The physics of one engine, run first in each frame: bodies and shapes follow the scene
/// (components that wake, switch on or off, objects that move or are deactivated), then the
/// world steps by the frame time and dynamic bodies write their places back.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>Longer frames are split so fast bodies do not tunnel through thin walls.</summary>
    public const float MaxStep = 1f / 30f;

    static (Engine engine, PhysicsWorld world)? last;

    readonly World native = new(nkast.Aether.Physics2D.Common.Vector2.Zero);
    readonly List<Collider2D> colliders = [];
    readonly List<Rigidbody2D> bodies = [];
    Collider2D[] colliderBuffer = new Collider2D[32];

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Pull on every dynamic body, in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Adds the physics step to an engine and lets pointer events reach colliders.</summary>
    public static PhysicsWorld AddTo(Engine engine)
    {
        var world = new PhysicsWorld();
        engine.Systems.Add(world);
        foreach (var s in engine.Systems)
            if (s is EventSystem events) events.AddRaycaster(new PhysicsRaycaster(world));
        last = (engine, world);
        return world;
    }

    /// <summary>The engine's physics world, made on first use when its host did not add one.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        if (last is { } l && l.engine == engine) return l.world;
        PhysicsWorld? found = null;
        foreach (var s in engine.Systems)
            if (s is PhysicsWorld w) { found = w; break; }
        if (found == null)
        {
            found = new PhysicsWorld();
            engine.Systems.Add(found);
        }
        last = (engine, found);
        return found;
    }

    public static PhysicsWorld Current => Of(Engine.Current);

    /// <summary>The colliders now in the world (enabled, on active objects), in the order they joined.</summary>
    public ReadOnlyView<Collider2D> Colliders => new(colliders);

    internal void Add(Collider2D c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
    }

    internal void Remove(Collider2D c) => colliders.Remove(c);

    internal void Add(Rigidbody2D rb)
    {
        if (bodies.Contains(rb)) return;
        bodies.Add(rb);
        rb.CreateBody(native);
    }

    internal void Remove(Rigidbody2D rb)
    {
        if (!bodies.Remove(rb)) return;
        foreach (var c in colliders) c.ForgetBody(rb);
        rb.DestroyBody(native);
    }

    public void Step(Engine engine)
    {
        var dt = engine.Clock.DeltaTime;
        foreach (var rb in bodies) rb.PreStep(dt);
        var count = colliders.Count;
        if (colliderBuffer.Length < count) colliderBuffer = new Collider2D[count * 2];
        colliders.CopyTo(colliderBuffer);
        for (var i = 0; i < count; i++) colliderBuffer[i].Sync(native);
        Array.Clear(colliderBuffer, 0, count);
        if (dt <= 0) return;

        var steps = Math.Max(1, (int)MathF.Ceiling(dt / MaxStep - 1e-4f));
        var h = dt / steps;
        for (var s = 0; s < steps; s++)
        {
            foreach (var rb in bodies) rb.AddGravity(Gravity, h);
            SweepGuard.Plan(native, h);
            native.Step(h);
        }
        foreach (var rb in bodies) rb.PostStep();
    }
}
