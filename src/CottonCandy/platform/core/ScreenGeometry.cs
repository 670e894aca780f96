/*
 * Converts points between world and screen through the main camera, looked up on each call, or by
 * a fixed scale when there is none; the pointer and object lookups build on these two conversions.
 */
namespace CottonCandy.Platform.Core;

/// <summary>Where things are on the screen, through the main camera.</summary>
public static class ScreenGeometry
{
    public static Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.main;
        // With no camera, the world's origin sits mid-screen and ten units fill the height: at
        // 1920x1080, (1, 2) gives (1068, 756). ScreenToWorld's fallback must stay the exact
        // inverse.
        if (cam is null) return new Vector2(Screen.width / 2f + world.X * Screen.height / 10f, Screen.height / 2f + world.Y * Screen.height / 10f);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null) return new Vector3((screen.X - Screen.width / 2f) * 10f / Screen.height, (screen.Y - Screen.height / 2f) * 10f / Screen.height, 0);
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
    }

    /// <summary>The primary pointer as a world point (x and y).</summary>
    public static Vector2 PointerInWorld()
    {
        var p = Input.mousePosition;
        var w = ScreenToWorld(new Vector2(p.X, p.Y));
        return new Vector2(w.X, w.Y);
    }

    public static Vector2 CentreOnScreen(GameObject target)
    {
        if (target.transform is RectTransform rt)
        {
            // The rect's centre is local, so TransformPoint carries it through the rotation and
            // scale of the whole parent chain.
            var c = rt.rect.center;
            return WorldToScreen(rt.TransformPoint(new Vector3(c.X, c.Y, 0)));
        }
        return WorldToScreen(target.transform.position);
    }
}
