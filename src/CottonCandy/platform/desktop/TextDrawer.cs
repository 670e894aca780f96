using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Draws labels with the system's bold sans font at the pixel size they are shown, laid out by
/// <see cref="TextLayout"/> (wrapped, and shrunk where a label allows it), with a soft rim: the
/// text drawn offset eight ways in the outline colour, then the fill on top.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    static readonly Vector2[] rim =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    readonly FontSystem? fonts;
    readonly FontMetrics? metrics;

    public TextDrawer(string? fontPath)
    {
        if (fontPath is null) return;
        try
        {
            // A whole play fills some 300 x 30 pixels of the atlas, the grown-ups' longest text some 2048 x 55:
            // 1024 square holds that four times over in 4 MB (2048 square took 16 MB). A full atlas only starts another.
            fonts = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
            fonts.AddFont(File.ReadAllBytes(fontPath));
            metrics = new FontMetrics(fonts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Problem("Cannot read the font " + fontPath + " (" + e.Message + "): text will not be drawn; install fonts-dejavu-core and fontconfig");
            fonts = null;
            metrics = null;
        }
    }

    public bool HasFont => fonts != null;

    public void Draw(SpriteBatch batch, Text label, in ViewMapping view, XnaColor fill, XnaColor outline)
    {
        if (metrics is null || string.IsNullOrEmpty(label.text) || label.transform is not RectTransform rt) return;
        var m = rt.LocalToWorld;
        var origin = view.LocalToPixel(m, 0, 0);
        var sx = (view.LocalToPixel(m, 1, 0) - origin).Length();
        var sy = (view.LocalToPixel(m, 0, 1) - origin).Length();
        if (sx < 1e-4f || sy < 1e-4f || label.fontSize <= 0) return;
        var set = SetAt(label, sy);
        var laid = set.Lines;
        // A kept layout leaves the measure at another label's scale: draw at this one's.
        metrics.PixelsPerUnit = sy;
        var font = metrics.Font(laid.FontSize, out var unitsPerGlyphPixel);
        var lines = laid.Lines;
        if (set.GlyphKey != FontMetrics.FontKey(laid.FontSize * sy))
        {
            // Measured once for the glyph size they are drawn at, not every frame.
            set.GlyphKey = FontMetrics.FontKey(laid.FontSize * sy);
            if (set.Widths.Length != lines.Length) set.Widths = new float[lines.Length];
            for (var i = 0; i < lines.Length; i++) set.Widths[i] = lines[i].Length == 0 ? 0 : font.MeasureString(lines[i]).X * unitsPerGlyphPixel;
            set.LineHeight = font.LineHeight * unitsPerGlyphPixel;
        }
        var scale = new XnaVector2(sx * unitsPerGlyphPixel, sy * unitsPerGlyphPixel);
        var axis = view.LocalToPixel(m, 1, 0) - origin;
        var rotation = MathF.Atan2(axis.Y, axis.X);

        var r = rt.rect;
        var lineHeight = set.LineHeight;
        var total = lines.Length * lineHeight;
        var top = label.alignment switch
        {
            TextAnchor.UpperCenter => r.yMax,
            TextAnchor.LowerCenter => r.y + total,
            _ => r.center.Y + total / 2,
        };
        var rimWidth = outline.A > 0 ? label.outlineWidth : 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var width = set.Widths[i];
            var x = label.alignment switch
            {
                TextAnchor.MiddleLeft => r.x,
                TextAnchor.MiddleRight => r.xMax - width,
                _ => r.center.X - width / 2,
            };
            var y = top - i * lineHeight;
            if (rimWidth > 0)
                foreach (var d in rim)
                    font.DrawText(batch, line, view.LocalToPixel(m, x + d.X * rimWidth, y + d.Y * rimWidth), outline, rotation, XnaVector2.Zero, scale);
            font.DrawText(batch, line, view.LocalToPixel(m, x, y), fill, rotation, XnaVector2.Zero, scale);
        }
    }

    /// <summary>A label laid out at one glyph size, and its lines' widths where they were drawn.</summary>
    sealed class Set(TextLines lines)
    {
        public readonly TextLines Lines = lines;
        public int GlyphKey = -1;
        public float[] Widths = [];
        public float LineHeight;
    }

    sealed class Laid
    {
        public string Text = "";
        public float Width, Height, FontSize, MinSize;
        public bool BestFit, Balance;
        public TextAnchor Alignment;
        // By glyph size: a label that swells and shrinks in a loop is laid out once per size, not every frame.
        public readonly Dictionary<int, Set> BySize = [];
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, Laid> laidOut = new();

    /// <summary>How many times a label's text was laid out: once per text, box, size or alignment (and glyph size), not per frame.</summary>
    public long Layouts { get; private set; }

    /// <summary>
    /// The label's lines in its box when drawn at <paramref name="pixelsPerUnit"/> screen pixels per
    /// canvas unit (upright); kept until the text, the box, the sizes or the alignment change.
    /// </summary>
    public TextLines Layout(Text label, float pixelsPerUnit) =>
        metrics is null || label.transform is not RectTransform ? new([], label.fontSize, false) : SetAt(label, pixelsPerUnit).Lines;

    Set SetAt(Text label, float pixelsPerUnit)
    {
        var r = ((RectTransform)label.transform).rect;
        var cached = laidOut.GetOrCreateValue(label);
        if (cached.Text != label.text || !(Math.Abs(cached.Width - r.width) < 0.5f) || !(Math.Abs(cached.Height - r.height) < 0.5f)
            || cached.FontSize != label.fontSize || cached.MinSize != label.resizeTextMinSize || cached.BestFit != label.resizeTextForBestFit
            || cached.Balance != label.balanceLines || cached.Alignment != label.alignment)
        {
            cached.Text = label.text;
            (cached.Width, cached.Height) = (r.width, r.height);
            (cached.FontSize, cached.MinSize, cached.BestFit) = (label.fontSize, label.resizeTextMinSize, label.resizeTextForBestFit);
            (cached.Balance, cached.Alignment) = (label.balanceLines, label.alignment);
            cached.BySize.Clear();
        }
        var key = FontMetrics.FontKey(label.fontSize * pixelsPerUnit);
        if (cached.BySize.TryGetValue(key, out var kept)) return kept;
        metrics!.PixelsPerUnit = pixelsPerUnit;
        Layouts++;
        return cached.BySize[key] = new Set(TextLayout.Lay(label, r.width, r.height, metrics));
    }

    public void Dispose() => fonts?.Dispose();
}
