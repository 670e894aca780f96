using CottonCandy.Platform;

namespace CottonCandy.Decorating;

/// <summary>The tool that moves, scales, turns and deletes a placed decoration.</summary>
public sealed class DecorationTransform : Component
{
    /// <summary>Decorations can be picked and moved once the cotton is finished.</summary>
    public bool bMoveDecoratins;
}
