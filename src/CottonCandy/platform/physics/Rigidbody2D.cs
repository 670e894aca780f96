using nkast.Aether.Physics2D.Dynamics;
using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under the physics step. A dynamic
/// body's simulated place is written back to the transform after each step; a kinematic one
/// follows its transform or <see cref="MovePosition"/> and pushes dynamic bodies out of its way.
/// Values given before the object wakes are kept and applied when the body is made.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D type = RigidbodyType2D.Dynamic;
    Vector2 velocityValue;
    float angularVelocityValue;
    float dragValue;
    float angularDragValue = 0.05f;
    float massValue = 1f;
    bool freeze;
    bool awake = true;

    PhysicsWorld? world;
    Body? body;
    Pose synced;
    Vector2? pendingPosition;
    float? pendingAngle;
    bool driven;
    Pose driveTarget;
    Vector2 keptVelocity;
    float keptAngular;
    // The transform's pose as last read, and the stamp it was read at: read again only when it moved.
    Pose pose;
    long poseStamp = -1;

    /// <summary>The native body while the object is in the physics world.</summary>
    internal Body? Native => body;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body == null) return;
            KeepingSleep(() =>
            {
                body.BodyType = ToNative(value);
                RefreshMass();
            });
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Multiplies <see cref="Physics2D.gravity"/> for this body.</summary>
    public float gravityScale { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => body != null ? Pose.ToNumerics(body.LinearVelocity) : velocityValue;
        set
        {
            velocityValue = value;
            if (body != null) body.LinearVelocity = Pose.ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * 180f / MathF.PI : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            if (body != null) body.AngularVelocity = value * MathF.PI / 180f;
        }
    }

    public bool freezeRotation
    {
        get => freeze;
        set
        {
            freeze = value;
            if (body == null) return;
            KeepingSleep(() =>
            {
                body.FixedRotation = value;
                RefreshMass();
            });
        }
    }

    /// <summary>Linear damping: how quickly the body slows by itself.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = value;
            if (body != null) body.LinearDamping = value;
        }
    }

    public float linearDamping { get => drag; set => drag = value; }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = value;
            if (body != null) body.AngularDamping = value;
        }
    }

    public float mass
    {
        get => massValue;
        set
        {
            massValue = Math.Max(1e-4f, value);
            RefreshMass();
        }
    }

    /// <summary>The body's world position; setting it moves the body and its object at once.</summary>
    public Vector2 position
    {
        get
        {
            if (body != null) return Pose.ToNumerics(body.Position);
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var z = transform.position.Z;
            transform.position = new Vector3(value, z);
            if (body == null) return;
            body.SetTransform(Pose.ToAether(value), body.Rotation);
            synced = TransformPose();
        }
    }

    /// <summary>The body's world angle in degrees, counter-clockwise.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * 180f / MathF.PI : transform.rotation;
        set
        {
            transform.rotation = value;
            if (body == null) return;
            body.SetTransform(body.Position, value * MathF.PI / 180f);
            synced = TransformPose();
        }
    }

    /// <summary>Moves the body to a world point during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target) => pendingPosition = target;

    /// <summary>Turns the body to a world angle (degrees) during the next step.</summary>
    public void MoveRotation(float degrees) => pendingAngle = degrees * MathF.PI / 180f;

    public void WakeUp()
    {
        awake = true;
        if (body != null) body.Awake = true;
    }

    /// <summary>Stops the body until something wakes it; its velocity is dropped.</summary>
    public void Sleep()
    {
        awake = false;
        if (body != null) body.Awake = false;
        else velocityValue = Vector2.Zero;
    }

    public bool IsAwake() => body?.Awake ?? awake;
    public bool IsSleeping() => !IsAwake();

    protected override void OnEnable()
    {
        world = PhysicsWorld.Of(Engine.Current);
        world.Add(this);
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }

    protected override Component CloneForCopy()
    {
        var copy = (Rigidbody2D)base.CloneForCopy();
        // Take the live values, not the body: the copy makes its own when it wakes.
        copy.velocityValue = velocity;
        copy.angularVelocityValue = angularVelocity;
        copy.awake = IsAwake();
        copy.world = null;
        copy.body = null;
        copy.pendingPosition = null;
        copy.pendingAngle = null;
        copy.driven = false;
        copy.poseStamp = -1;
        return copy;
    }

    /// <summary>Where the transform puts the body; the same as reading it afresh.</summary>
    internal Pose TransformPose()
    {
        var stamp = transform.WorldStamp;
        if (stamp != poseStamp)
        {
            pose = Pose.Of(transform);
            poseStamp = stamp;
        }
        return pose;
    }

    static BodyType ToNative(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal void CreateBody(World native)
    {
        synced = TransformPose();
        body = native.CreateBody(Pose.ToAether(synced.Position), synced.Angle, ToNative(type));
        body.Tag = this;
        // Gravity is added per body so that each can scale it.
        body.IgnoreGravity = true;
        body.FixedRotation = freeze;
        body.LinearDamping = dragValue;
        body.AngularDamping = angularDragValue;
        body.LinearVelocity = Pose.ToAether(velocityValue);
        body.AngularVelocity = angularVelocityValue * MathF.PI / 180f;
        body.Awake = awake;
        RefreshMass();
    }

    internal void DestroyBody(World native)
    {
        if (body == null) return;
        velocityValue = Pose.ToNumerics(body.LinearVelocity);
        angularVelocityValue = body.AngularVelocity * 180f / MathF.PI;
        awake = body.Awake;
        native.Remove(body);
        body = null;
        driven = false;
    }

    /// <summary>
    /// Native changes (type, shapes, trigger switch) wake a body; a body put to sleep stays
    /// asleep through them, so that "sleep, then make kinematic" leaves it asleep.
    /// </summary>
    internal void KeepingSleep(Action change)
    {
        var wasAwake = body?.Awake ?? true;
        change();
        if (!wasAwake && body != null) body.Awake = false;
    }

    /// <summary>Sets the body's mass to ours, keeping the rotational inertia its shapes give it in proportion.</summary>
    internal void RefreshMass()
    {
        if (body == null || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        var computed = body.Mass;
        var inertia = body.Inertia;
        body.Mass = massValue;
        if (!freeze && computed > 0 && inertia > 0) body.Inertia = inertia * massValue / computed;
    }

    /// <summary>Before the step: pick up moves made to the transform or asked for with MovePosition.</summary>
    internal void PreStep(float dt)
    {
        if (body == null) return;
        var here = TransformPose();
        var asked = pendingPosition != null || pendingAngle != null;
        var target = new Pose(pendingPosition ?? here.Position, pendingAngle ?? here.Angle);
        pendingPosition = null;
        pendingAngle = null;
        driven = false;
        if (!asked && target.Near(synced)) return;

        // Kinematic bodies (and asked-for moves) travel there during the step, so contacts push.
        if (dt > 0 && type != RigidbodyType2D.Static && (asked || type == RigidbodyType2D.Kinematic))
        {
            keptVelocity = Pose.ToNumerics(body.LinearVelocity);
            keptAngular = body.AngularVelocity;
            body.LinearVelocity = Pose.ToAether((target.Position - Pose.ToNumerics(body.Position)) / dt);
            body.AngularVelocity = freeze ? 0 : Pose.Turn(body.Rotation, target.Angle) / dt;
            driven = true;
            driveTarget = target;
            return;
        }
        body.SetTransform(Pose.ToAether(target.Position), target.Angle);
        if (asked) WriteBack();
        synced = TransformPose();
    }

    internal void AddGravity(Vector2 gravity, float h)
    {
        if (body == null || type != RigidbodyType2D.Dynamic || !body.Awake || gravityScale == 0 || gravity == Vector2.Zero) return;
        body.LinearVelocity += Pose.ToAether(gravity * (gravityScale * h));
    }

    /// <summary>After the step: write the simulated place back to the transform.</summary>
    internal void PostStep()
    {
        if (body == null) return;
        if (driven)
        {
            if (type == RigidbodyType2D.Kinematic) body.SetTransform(Pose.ToAether(driveTarget.Position), driveTarget.Angle);
            body.LinearVelocity = Pose.ToAether(keptVelocity);
            body.AngularVelocity = keptAngular;
            driven = false;
        }
        if (type != RigidbodyType2D.Static && !Pose.Of(body).Near(synced)) WriteBack();
        synced = TransformPose();
    }

    void WriteBack()
    {
        var t = transform;
        var p = body!.Position;
        t.position = new Vector3(p.X, p.Y, t.position.Z);
        var degrees = body.Rotation * 180f / MathF.PI;
        if (Math.Abs(degrees - t.rotation) > 1e-4f) t.rotation = degrees;
    }
}
