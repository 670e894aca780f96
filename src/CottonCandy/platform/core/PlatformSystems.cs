using CottonCandy.Platform.Animation;

namespace CottonCandy.Platform.Core;

/// <summary>The platform's frame systems, in the order every host runs them.</summary>
public static class PlatformSystems
{
    public static void AddTo(Engine engine)
    {
        engine.Systems.Add(new UI.EventSystem());
        // After the touches, before the components: ad events and a back press an ad takes.
        engine.Systems.Add(new Ads.AdSimulator());
        engine.Systems.Add(new AnimatorStep());
        engine.Systems.Add(new ParticleStep());
        Physics.PhysicsWorld.AddTo(engine);
    }
}
