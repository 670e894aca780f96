using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// One thing a frame drew across the whole width of the viewport, for the margins beside it to
/// continue, in the order drawn: a picture band (the backdrop, or the transition's clouds) at its
/// place in viewport pixels, or, without a texture, a plain panel over everything (a pop-up's dimmer).
/// Colours are premultiplied.
/// </summary>
public readonly record struct Scenery(Texture2D? Texture, XnaColor Colour, float Top, float Height)
{
    public bool IsVeil => Texture is null;

    /// <summary>False once the cache has let the texture go, or when nothing would show.</summary>
    public bool Usable => Colour.A > 0 && Texture is not { IsDisposed: true };
}
