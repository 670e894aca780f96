using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>How an emitter looks: its sprite, colours, size, speed, life, spread and rate (world units, seconds).</summary>
public sealed record ParticleLook(
    string Sprite, Color Color, Color? Color2, float Size, float Speed, float Lifetime, float Radius, float Rate,
    int Burst = 0, float Gravity = 0, float Spread = 360)
{
    /// <summary>Puts an emitter of this look on a new node.</summary>
    public ParticleSystem Make(string name, Transform parent, float x = 0, float y = 0)
    {
        var ps = SceneKit.Node(name, parent, x, y).AddComponent<ParticleSystem>();
        ps.sprite = Platform.UI.Sprite.Get(Sprite);
        ps.startColor = Color;
        ps.startColor2 = Color2;
        ps.startSize = Size;
        ps.startSpeed = Speed;
        ps.startLifetime = Lifetime;
        ps.shapeRadius = Radius;
        ps.rateOverTime = Rate;
        ps.burst = Burst;
        ps.gravity = Gravity;
        ps.spreadAngle = Spread;
        return ps;
    }
}
