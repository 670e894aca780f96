using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// The backdrop a frame drew over the whole viewport, as the margins beside it continue it: its
/// texture and premultiplied colour, and the plain panels drawn over all of it (a pop-up's dimmer)
/// as one premultiplied veil, which the margins take too.
/// </summary>
public readonly record struct Scenery(Texture2D? Texture, XnaColor Colour, XnaColor Veil)
{
    /// <summary>A premultiplied colour laid over the veil so far.</summary>
    public static XnaColor Over(XnaColor top, XnaColor under) => new(
        top.R + under.R * (255 - top.A) / 255, top.G + under.G * (255 - top.A) / 255,
        top.B + under.B * (255 - top.A) / 255, top.A + under.A * (255 - top.A) / 255);

    public bool Usable => Texture is { IsDisposed: false } && Colour.A > 0;
}
