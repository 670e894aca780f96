using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CottonCandy.Platform.Desktop;

/// <summary>The backdrop a frame drew over the whole viewport, as the margins beside it continue it: its texture and premultiplied colour.</summary>
public readonly record struct Scenery(Texture2D? Texture, XnaColor Colour)
{
    public bool Usable => Texture is { IsDisposed: false } && Colour.A > 0;
}
