using System.Numerics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// World units to viewport pixels through the main camera, for drawing: pixels counted from the
/// top left as the GPU draws them (the game's screen points count from the bottom left).
/// </summary>
public readonly struct ViewMapping
{
    readonly float centreX;
    readonly float centreY;

    public ViewMapping(int width, int height, Camera? camera)
    {
        Width = width;
        Height = height;
        var centre = camera?.transform.position ?? Vector3.Zero;
        centreX = centre.X;
        centreY = centre.Y;
        PixelsPerUnit = height / (2f * (camera?.orthographicSize ?? 5f));
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    public XnaVector2 WorldToPixel(Vector3 world) =>
        new((world.X - centreX) * PixelsPerUnit + Width / 2f, Height / 2f - (world.Y - centreY) * PixelsPerUnit);

    /// <summary>A point in an object's own space (canvas units for UI) to pixels.</summary>
    public XnaVector2 LocalToPixel(in Matrix4x4 localToWorld, float x, float y) => WorldToPixel(Vector3.Transform(new Vector3(x, y, 0), localToWorld));
}
