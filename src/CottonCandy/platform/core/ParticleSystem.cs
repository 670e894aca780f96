using CottonCandy.Platform.UI;

namespace CottonCandy.Platform.Core;

/// <summary>
/// A small emitter of soft sprites in world space: a rate per second, optional bursts when
/// played, a start colour, size, speed and lifetime; particles shrink and fade as they age.
/// Playing an emitter plays its child emitters too.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Spin;
        public float Rotation;
        public Color Color;
    }

    public Sprite? sprite;
    public Color startColor = Color.white;
    /// <summary>Random pick between <see cref="startColor"/> and this, per particle.</summary>
    public Color? startColor2;
    public float startLifetime = 1f;
    public float startSpeed = 1f;
    /// <summary>Particle size in world units.</summary>
    public float startSize = 0.2f;
    public float sizeJitter = 0.3f;
    public float rateOverTime = 20f;
    public int burst;
    /// <summary>Particles are born in a disc of this radius around the emitter.</summary>
    public float shapeRadius = 0.1f;
    /// <summary>World units per second squared, downwards when positive.</summary>
    public float gravity;
    /// <summary>Spread of the start direction around straight up, in degrees; 360 sprays every way.</summary>
    public float spreadAngle = 360f;
    public float maxSpin = 90f;
    public bool playOnAwake = true;
    public bool looping = true;
    /// <summary>Seconds a non-looping emitter emits after Play.</summary>
    public float duration = 1f;
    public int maxParticles = 200;

    Particle[] particles = [];
    int count;
    float emitDebt;
    float playTime;

    public bool isPlaying { get; private set; }
    public bool isEmitting => isPlaying && emissionEnabled && (looping || playTime < duration);
    public bool emissionEnabled { get; set; } = true;
    public int particleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected override Component CloneForCopy()
    {
        var copy = (ParticleSystem)base.CloneForCopy();
        copy.particles = [];
        copy.count = 0;
        copy.isPlaying = false;
        return copy;
    }

    protected override void Awake()
    {
        if (particles.Length != maxParticles) particles = new Particle[maxParticles];
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public void Play(bool withChildren = true)
    {
        if (particles.Length != maxParticles) particles = new Particle[maxParticles];
        isPlaying = true;
        playTime = 0;
        emitDebt = 0;
        var share = Animation.MotionSettings.ParticleShare;
        var born = share >= 1f ? burst : (int)MathF.Ceiling(burst * share);
        for (var i = 0; i < born; i++) Emit();
        if (withChildren) ForChildren(p => p.Play());
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        isPlaying = false;
        if (clear) count = 0;
        if (withChildren) ForChildren(p => p.Stop(true, clear));
    }

    public void Clear() => count = 0;

    void ForChildren(Action<ParticleSystem> act)
    {
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<ParticleSystem>() is { } p) act(p);
    }

    void Emit()
    {
        if (count >= particles.Length) return;
        var disc = Rng.InsideUnitCircle() * shapeRadius;
        var angle = (90f + Rng.Range(-spreadAngle / 2, spreadAngle / 2)) * MathF.PI / 180f;
        var speed = startSpeed * Rng.Range(0.6f, 1.2f);
        var colour = startColor2 is { } other ? Color.Lerp(startColor, other, Rng.Value) : startColor;
        particles[count++] = new Particle
        {
            Position = transform.position + new Vector3(disc.X, disc.Y, 0),
            Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
            Lifetime = startLifetime * Rng.Range(0.7f, 1.1f),
            Size = startSize * (1f + Rng.Range(-sizeJitter, sizeJitter)),
            Spin = Rng.Range(-maxSpin, maxSpin),
            Rotation = Rng.Range(0f, 360f),
            Color = colour,
        };
    }

    /// <summary>Ages, moves and emits; called once per frame by the particle step.</summary>
    internal void Simulate(float dt)
    {
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (!isPlaying) return;
        playTime += dt;
        if (!isEmitting) return;
        emitDebt += rateOverTime * Animation.MotionSettings.ParticleShare * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
    }

    /// <summary>How far through its life a particle is, 0 to 1.</summary>
    public static float LifeFraction(in Particle p) => p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
}

/// <summary>Steps every active emitter once per frame, after the components' steps.</summary>
public sealed class ParticleStep : IFrameSystem
{
    readonly ActiveComponents<ParticleSystem> emitters = new();

    public FramePhase Phase => FramePhase.Animation;

    public void Step(Engine engine)
    {
        var batch = emitters.In(engine);
        for (var i = 0; i < batch.Count; i++)
            if (batch[i].isActiveAndEnabled) batch[i].Simulate(engine.Clock.DeltaTime);
    }
}
