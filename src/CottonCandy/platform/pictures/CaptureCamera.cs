using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using SkiaSharp;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// A camera that renders one capture-only canvas into a texture instead of the screen, the same
/// view as the main camera: cleared to transparent black, then every picture of the canvas drawn
/// back to front with its size, turn and colour. It draws on the CPU, so every host can capture;
/// the canvas is read at once and painted later on a worker, so no frame waits for the painting.
/// </summary>
public sealed class CaptureCamera : Component
{
    public Canvas? canvas;

    readonly List<DrawItem> items = [];

    /// <summary>A capture is never made larger than this on its long side: a huge window would otherwise ask for hundreds of megabytes.</summary>
    public const int MaxSide = 2048;

    /// <summary>The canvas as the screen would show it, in a texture of the screen's pixel size (at most <see cref="MaxSide"/>), rows from the bottom up.</summary>
    public Texture Render() => Take().Paint();

    public Texture Render(int width, int height) => Take(width, height).Paint();

    /// <summary>The canvas as it stands now, at the screen's pixel size (at most <see cref="MaxSide"/>), to paint on any thread.</summary>
    public CaptureShot Take()
    {
        var scale = Math.Min(1f, MaxSide / (float)Math.Max(Screen.width, Screen.height));
        return Take((int)MathF.Round(Screen.width * scale), (int)MathF.Round(Screen.height * scale));
    }

    public CaptureShot Take(int width, int height)
    {
        var texture = new Texture(Math.Max(1, width), Math.Max(1, height));
        var shots = new List<ImageShot>();
        if (canvas != null)
        {
            UITree.CollectCanvas(canvas, items);
            foreach (var item in items)
                if (item.Element is Image image && ImageShot.Of(image, item.GroupAlpha) is { } shot) shots.Add(shot);
            items.Clear();
        }
        var pixelsPerUnit = texture.Height / (2f * (Camera.main?.orthographicSize ?? 5f));
        return new CaptureShot(texture, shots, pixelsPerUnit, Camera.main?.transform.position ?? Vector3.Zero);
    }
}
