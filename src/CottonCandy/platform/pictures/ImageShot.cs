using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// An image element as it stands at one moment: its art, where it sits in the world and its tint.
/// Taken on the main thread, it can be drawn later on any thread, the scene having moved on.
/// </summary>
public readonly record struct ImageShot(string Path, SKMatrix World, Rect Box, SKColor Tint)
{
    /// <summary>The element as it would show now, or none when it has no picture or is invisible.</summary>
    public static ImageShot? Of(Image image, float groupAlpha = 1f)
    {
        if (image.sprite is not { } sprite || !image.enabled) return null;
        var c = image.color;
        var alpha = Math.Clamp(c.a * groupAlpha, 0f, 1f);
        if (alpha <= 0) return null;
        var rt = image.rectTransform;
        var r = rt.rect;
        var m = rt.LocalToWorld;
        var box = image.preserveAspect ? r.Fit(sprite.Size, rt.pivot) : r;
        return new ImageShot(sprite.FilePath, new SKMatrix(m.M11, m.M21, m.M41, m.M12, m.M22, m.M42, 0, 0, 1), box, new SKColor(Byte(c.r), Byte(c.g), Byte(c.b), Byte(alpha)));
    }

    /// <summary>
    /// Draws it into a picture of the camera's view <paramref name="width"/> x <paramref name="height"/>
    /// pixels (y down), the view <paramref name="pixelsPerUnit"/> to a world unit around <paramref name="centre"/>.
    /// </summary>
    public void Draw(SKCanvas surface, int width, int height, float pixelsPerUnit, Vector3 centre)
    {
        var picture = Picture(Path);
        if (picture is null) return;
        var toPixels = new SKMatrix(pixelsPerUnit, 0, width / 2f - centre.X * pixelsPerUnit, 0, -pixelsPerUnit, height / 2f + centre.Y * pixelsPerUnit, 0, 0, 1);
        var cull = picture.CullRect;
        // The picture's own box (y down) onto the element's rectangle (y up).
        var fit = new SKMatrix(Box.width / cull.Width, 0, Box.x - cull.Left * Box.width / cull.Width, 0, -Box.height / cull.Height, Box.yMax + cull.Top * Box.height / cull.Height, 0, 0, 1);
        surface.Save();
        surface.SetMatrix(toPixels.PreConcat(World).PreConcat(fit));
        using var paint = new SKPaint();
        paint.ColorFilter = SKColorFilter.CreateBlendMode(Tint, SKBlendMode.Modulate);
        surface.DrawPicture(picture, paint);
        surface.Restore();
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    static SKPicture? Picture(string path)
    {
        try { return SvgPictures.Get(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Xml.XmlException or InvalidOperationException)
        {
            Log.Problem("Cannot capture " + path + ": " + e.Message);
            return null;
        }
    }
}
