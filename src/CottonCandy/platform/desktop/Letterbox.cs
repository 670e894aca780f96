using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CottonCandy.Platform.Desktop;

/// <summary>Fills the window around the game viewport with the soft tiled pattern.</summary>
public sealed class Letterbox
{
    public const string TileAsset = "app/letterbox-tile";

    /// <summary>Under the tiles, and alone until the tile is ready: the pattern's own pale pink.</summary>
    public static readonly XnaColor Ground = new(246, 224, 238);

    // A light veil over the pattern keeps the bars quieter than the game.
    static readonly XnaColor veil = new XnaColor(255, 250, 252) * 0.35f;

    readonly TextureCache cache;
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

    public void Draw(SpriteBatch batch, Texture2D white, ViewportLayout layout)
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
    }
}
