using CottonCandy.Platform.UI;
using SkiaSharp;

namespace CottonCandy.Platform;

/// <summary>
/// A camera that renders one capture-only canvas into a texture instead of the screen, the same
/// view as the main camera: cleared to transparent black, then every picture of the canvas drawn
/// back to front with its size, turn and colour. It draws on the CPU, so every host can capture.
/// </summary>
public sealed class CaptureCamera : Component
{
    public Canvas? canvas;

    readonly List<DrawItem> items = [];

    /// <summary>The canvas as the screen would show it, in a texture of the screen's pixel size, rows from the bottom up.</summary>
    public Texture Render() => Render(Screen.width, Screen.height);

    public Texture Render(int width, int height)
    {
        var texture = new Texture(Math.Max(1, width), Math.Max(1, height));
        if (canvas is null) return texture;
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var surface = new SKCanvas(bitmap))
        {
            surface.Clear(SKColors.Transparent);
            UITree.CollectCanvas(canvas, items);
            var pixelsPerUnit = texture.Height / (2f * (Camera.main?.orthographicSize ?? 5f));
            var centre = Camera.main?.transform.position ?? Vector3.Zero;
            foreach (var item in items)
                if (item.Element is Image { sprite: { } sprite } image && image.enabled) Draw(surface, image, sprite, item.GroupAlpha, texture, pixelsPerUnit, centre);
            surface.Flush();
        }
        // Skia's rows run from the top; a capture's run from the bottom, as the eating mask counts them.
        var source = bitmap.Bytes;
        var row = texture.Width * 4;
        for (var y = 0; y < texture.Height; y++)
            Buffer.BlockCopy(source, y * bitmap.RowBytes, texture.Pixels, (texture.Height - 1 - y) * row, row);
        texture.Apply();
        return texture;
    }

    static void Draw(SKCanvas surface, Image image, Sprite sprite, float groupAlpha, Texture texture, float pixelsPerUnit, Vector3 centre)
    {
        var picture = Picture(sprite.FilePath);
        if (picture is null) return;
        var c = image.color;
        var alpha = Math.Clamp(c.a * groupAlpha, 0f, 1f);
        if (alpha <= 0) return;
        var rt = image.rectTransform;
        var r = rt.rect;
        var m = rt.LocalToWorld;
        // Local (canvas units, y up) to pixels (y down), through the world and the camera.
        var world = new SKMatrix(m.M11, m.M21, m.M41, m.M12, m.M22, m.M42, 0, 0, 1);
        var toPixels = new SKMatrix(pixelsPerUnit, 0, texture.Width / 2f - centre.X * pixelsPerUnit, 0, -pixelsPerUnit, texture.Height / 2f + centre.Y * pixelsPerUnit, 0, 0, 1);
        var cull = picture.CullRect;
        var box = image.preserveAspect ? r.Fit(sprite.Size, rt.pivot) : r;
        // The picture's own box (y down) onto the element's rectangle (y up).
        var fit = new SKMatrix(box.width / cull.Width, 0, box.x - cull.Left * box.width / cull.Width, 0, -box.height / cull.Height, box.yMax + cull.Top * box.height / cull.Height, 0, 0, 1);
        surface.Save();
        surface.SetMatrix(toPixels.PreConcat(world).PreConcat(fit));
        using var paint = new SKPaint();
        paint.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(Byte(c.r), Byte(c.g), Byte(c.b), Byte(alpha)), SKBlendMode.Modulate);
        surface.DrawPicture(picture, paint);
        surface.Restore();
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    static SKPicture? Picture(string path)
    {
        try { return SvgPictures.Get(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Xml.XmlException or InvalidOperationException)
        {
            Log.Line("Cannot capture " + path + ": " + e.Message);
            return null;
        }
    }
}
