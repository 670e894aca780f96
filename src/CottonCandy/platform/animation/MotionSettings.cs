namespace CottonCandy.Platform.Animation;

/// <summary>
/// A gentler way to move, for players who want less motion: animators play a clip's gentle
/// version where it has one, and particle emitters send only a share of their particles.
/// </summary>
public static class MotionSettings
{
    public static bool Gentle { get; set; }

    /// <summary>The share of every emitter's rate and bursts that is emitted, 0 to 1.</summary>
    public static float ParticleShare { get; set; } = 1f;

    public static void Reset()
    {
        Gentle = false;
        ParticleShare = 1f;
    }
}
