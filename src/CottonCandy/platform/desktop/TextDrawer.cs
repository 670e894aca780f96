using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Draws labels with the system's bold sans font at the pixel size they are shown, with a
/// soft rim: the text drawn offset eight ways in the outline colour, then the fill on top.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    static readonly Vector2[] rim =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    readonly FontSystem? fonts;

    public TextDrawer(string? fontPath)
    {
        if (fontPath is null) return;
        try
        {
            fonts = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
            fonts.AddFont(File.ReadAllBytes(fontPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Line("Cannot read the font " + fontPath + " (" + e.Message + "): text will not be drawn; install fonts-dejavu-core and fontconfig");
            fonts = null;
        }
    }

    public bool HasFont => fonts != null;

    /// <summary>Glyph sizes in steps, so that a label that grows does not fill the atlas with every size.</summary>
    static int FontKey(float pixels)
    {
        var p = Math.Max(4f, pixels);
        if (p <= 40) return (int)MathF.Ceiling(p);
        if (p <= 120) return (int)MathF.Ceiling(p / 4) * 4;
        return Math.Min(512, (int)MathF.Ceiling(p / 12) * 12);
    }

    public void Draw(SpriteBatch batch, Text label, in ViewMapping view, XnaColor fill, XnaColor outline)
    {
        if (fonts is null || string.IsNullOrEmpty(label.text) || label.transform is not RectTransform rt) return;
        var m = rt.LocalToWorld;
        var origin = view.LocalToPixel(m, 0, 0);
        var sx = (view.LocalToPixel(m, 1, 0) - origin).Length();
        var sy = (view.LocalToPixel(m, 0, 1) - origin).Length();
        if (sx < 1e-4f || sy < 1e-4f || label.fontSize <= 0) return;
        var key = FontKey(label.fontSize * sy);
        var font = fonts.GetFont(key);
        var unitsPerGlyphPixel = label.fontSize / key;
        var scale = new XnaVector2(sx * unitsPerGlyphPixel, sy * unitsPerGlyphPixel);
        var axis = view.LocalToPixel(m, 1, 0) - origin;
        var rotation = MathF.Atan2(axis.Y, axis.X);

        var r = rt.rect;
        var lines = Lines(label, font, key, unitsPerGlyphPixel, r.width);
        var lineHeight = font.LineHeight * unitsPerGlyphPixel;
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
            var width = font.MeasureString(line).X * unitsPerGlyphPixel;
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

    sealed class Wrapped
    {
        public string Text = "";
        public float Width;
        // By glyph size: a label that swells and shrinks in a loop is wrapped once per size, not every frame.
        public readonly Dictionary<int, string[]> BySize = [];
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, Wrapped> wrapped = new();

    /// <summary>The label's lines, long ones broken between words to fit its width; kept until the text or width changes.</summary>
    string[] Lines(Text label, DynamicSpriteFont font, int key, float unitsPerGlyphPixel, float width)
    {
        var cached = wrapped.GetOrCreateValue(label);
        if (cached.Text != label.text || !(Math.Abs(cached.Width - width) < 0.5f))
        {
            cached.Text = label.text;
            cached.Width = width;
            cached.BySize.Clear();
        }
        if (cached.BySize.TryGetValue(key, out var kept)) return kept;
        var result = new List<string>();
        foreach (var line in label.text.Replace("\r", "").Split('\n'))
        {
            var current = "";
            foreach (var word in line.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.MeasureString(candidate).X * unitsPerGlyphPixel > width)
                {
                    result.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            result.Add(current);
        }
        return cached.BySize[key] = result.ToArray();
    }

    public void Dispose() => fonts?.Dispose();
}
