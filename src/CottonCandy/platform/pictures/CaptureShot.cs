using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// What a capture camera saw at one moment, and the texture it paints into: the pictures with their
/// places and tints, the view's scale and centre. <see cref="Paint"/> may run on any thread, once.
/// </summary>
public sealed class CaptureShot(Texture texture, IReadOnlyList<ImageShot> shots, float pixelsPerUnit, Vector3 centre)
{
    /// <summary>The texture painted into; transparent until <see cref="Paint"/> has run.</summary>
    public Texture Texture => texture;

    public Texture Paint()
    {
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var surface = new SKCanvas(bitmap))
        {
            surface.Clear(SKColors.Transparent);
            foreach (var shot in shots) shot.Draw(surface, texture.Width, texture.Height, pixelsPerUnit, centre);
            surface.Flush();
        }
        SkiaPixels.CopyInto(bitmap, texture);
        return texture;
    }
}
