namespace CottonCandy.Platform.Core;

/// <summary>
/// An orthographic camera centred on its object, <see cref="orthographicSize"/> world units
/// from the centre to the top edge, looking at the whole game viewport.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;

    /// <summary>The first active camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            var live = Engine.Current.LiveComponents;
            for (var i = 0; i < live.Count; i++)
                if (live[i] is Camera cam && cam.isActiveAndEnabled && cam.gameObject.tag == "MainCamera") return cam;
            return null;
        }
    }

    float UnitsPerPixel => orthographicSize * 2f / Math.Max(1, Screen.height);

    /// <summary>A screen point in pixels to the world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var centre = transform.position;
        var u = UnitsPerPixel;
        return new Vector3(centre.X + (screen.X - Screen.width / 2f) * u, centre.Y + (screen.Y - Screen.height / 2f) * u, centre.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var centre = transform.position;
        var u = UnitsPerPixel;
        return new Vector3((world.X - centre.X) / u + Screen.width / 2f, (world.Y - centre.Y) / u + Screen.height / 2f, world.Z - centre.Z);
    }
}
