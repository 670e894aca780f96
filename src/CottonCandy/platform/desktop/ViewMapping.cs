using System.Numerics;
using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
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
    readonly Press press;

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

    ViewMapping(in ViewMapping view, Press press)
    {
        this = view;
        this.press = press;
    }

    /// <summary>The same view with a pressed button's squash applied to what it draws.</summary>
    public ViewMapping Pressed(Press pressed) => new(this, pressed);

    public XnaVector2 WorldToPixel(Vector3 world)
    {
        if (press.Depth != 0)
        {
            var k = press.Scale;
            world = new Vector3(press.X + (world.X - press.X) * k, press.Y + (world.Y - press.Y) * k, world.Z);
        }
        return new((world.X - centreX) * PixelsPerUnit + Width / 2f, Height / 2f - (world.Y - centreY) * PixelsPerUnit);
    }

    /// <summary>A point in an object's own space (canvas units for UI) to pixels.</summary>
    public XnaVector2 LocalToPixel(in Matrix4x4 localToWorld, float x, float y) => WorldToPixel(Vector3.Transform(new Vector3(x, y, 0), localToWorld));
}
