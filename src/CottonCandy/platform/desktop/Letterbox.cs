using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Fills the window around the game viewport: beside it, the scene's backdrop goes on, mirrored at
/// each edge so that nothing in it is cut off (and mirrored again past a whole width); above and
/// below it, and before any backdrop is drawn, the soft tiled pattern.
/// </summary>
public sealed class Letterbox
{
    public const string TileAsset = "app/letterbox-tile";

    /// <summary>Under the tiles, and alone until the tile is ready: the pattern's own pale pink.</summary>
    public static readonly XnaColor Ground = new(246, 224, 238);

    // A light veil over the pattern keeps the bars quieter than the game.
    static readonly XnaColor veil = new XnaColor(255, 250, 252) * 0.35f;

    /// <summary>How much the veil over the continued scenery grows towards the window's edges: the game stays the brightest part.</summary>
    const float SceneryVeil = 0.3f;

    readonly TextureCache cache;
    Texture2D? fade;
    readonly string? tilePath;
    readonly Vector2 tileSize;

    public Letterbox(TextureCache cache)
    {
        this.cache = cache;
        try
        {
            var sprite = CottonCandy.Platform.UI.Sprite.Get(TileAsset);
            tilePath = sprite.FilePath;
            tileSize = sprite.Size;
        }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or FormatException)
        {
            Log.Line("Cannot read the letterbox pattern (" + e.Message + "): the bars stay plain");
        }
    }

    public void Draw(SpriteBatch batch, Texture2D white, ViewportLayout layout, IReadOnlyList<Scenery> scenery)
    {
        var v = layout.Viewport;
        Span<Rectangle> bars =
        [
            new(0, 0, v.X, layout.WindowHeight),
            new(v.Right, 0, layout.WindowWidth - v.Right, layout.WindowHeight),
            new(v.X, 0, v.Width, v.Y),
            new(v.X, v.Bottom, v.Width, layout.WindowHeight - v.Bottom),
        ];
        var tilePixels = Math.Max(96f, Math.Max(layout.WindowWidth, layout.WindowHeight) / 7f);
        var tile = tilePath is null ? null : cache.Get(tilePath, tileSize, tilePixels, tilePixels);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearWrap, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var bar in bars)
        {
            if (bar.Width <= 0 || bar.Height <= 0) continue;
            batch.Draw(white, bar, Ground);
            // The source rectangle runs past the tile; the wrap sampler repeats it, anchored to the window.
            if (tile != null) batch.Draw(tile, bar, bar, XnaColor.White);
            batch.Draw(white, bar, veil);
        }
        batch.End();
        // Clamped, so no copy's edge takes colour from its other side.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var continued = false;
        for (var i = 0; i < scenery.Count; i++)
        {
            var layer = scenery[i];
            if (!layer.Usable) continue;
            if (layer.IsVeil)
            {
                foreach (var bar in bars)
                    if (bar.Width > 0 && bar.Height > 0) batch.Draw(white, bar, layer.Colour);
                continue;
            }
            if (v.Width <= 0) continue;
            Continue(batch, layout, layer);
            continued = true;
        }
        if (continued) Fade(batch, layout);
        batch.End();
    }

    /// <summary>A band again in the side bars, a copy a viewport wide at a time, every other one mirrored, so each joins its neighbour edge to edge.</summary>
    static void Continue(SpriteBatch batch, ViewportLayout layout, Scenery band)
    {
        var v = layout.Viewport;
        var texture = band.Texture!;
        var top = v.Y + (int)MathF.Round(band.Top);
        var tall = (int)MathF.Round(band.Height);
        for (var side = -1; side <= 1; side += 2)
        {
            var from = side < 0 ? 0 : v.Right;
            var to = side < 0 ? v.X : layout.WindowWidth;
            for (var k = 1; to > from; k++)
            {
                var x = v.X + side * k * v.Width;
                if (x >= to || x + v.Width <= from) break;
                var mirrored = k % 2 == 1 ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
                batch.Draw(texture, new Rectangle(x, top, v.Width, tall), null, band.Colour, 0, Vector2.Zero, mirrored, 0);
            }
        }
    }

    /// <summary>A light veil over the continued scenery, nothing at the seams and growing outwards: the game stays the brightest part.</summary>
    void Fade(SpriteBatch batch, ViewportLayout layout)
    {
        var v = layout.Viewport;
        fade ??= Fade(batch.GraphicsDevice);
        if (v.X > 0) batch.Draw(fade, new Rectangle(0, 0, v.X, layout.WindowHeight), null, XnaColor.White, 0, Vector2.Zero, SpriteEffects.FlipHorizontally, 0);
        if (v.Right < layout.WindowWidth) batch.Draw(fade, new Rectangle(v.Right, 0, layout.WindowWidth - v.Right, layout.WindowHeight), null, XnaColor.White, 0, Vector2.Zero, SpriteEffects.None, 0);
    }

    /// <summary>The veil beside the viewport, premultiplied: clear at its left end, <see cref="SceneryVeil"/> of the ground's pale at its right.</summary>
    static Texture2D Fade(GraphicsDevice device)
    {
        const int steps = 64;
        var pixels = new XnaColor[steps];
        var pale = new XnaColor(255, 250, 252);
        for (var i = 0; i < steps; i++)
        {
            var t = i / (steps - 1f);
            pixels[i] = pale * (SceneryVeil * t * t * (3 - 2 * t));
        }
        var texture = new Texture2D(device, steps, 1);
        texture.SetData(pixels);
        return texture;
    }
}
