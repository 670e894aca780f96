using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>
/// Draws where the keys' focus is: a soft glowing ring that breathes around the focused control
/// and, on something pressed anywhere (the stick, the candy), a star at the point Enter presses.
/// Shown only while the keys or the pad are in use; it lives for the whole run.
/// </summary>
public sealed class FocusRing : Component
{
    const float Margin = 26f;
    const float Period = 1.4f;

    public Image Ring = null!;
    public Image Point = null!;

    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        var nav = Engine.Current.GetSystem<EventSystem>()?.Navigator;
        var shown = nav is { Visible: true, Focused: not null };
        Show(Ring, shown);
        Show(Point, shown && nav!.OnTarget);
        if (!shown) return;
        var wave = MathF.Sin((float)(Time.time * MathF.Tau / Period));
        var rect = nav!.FocusedRect;
        var (centre, scale) = ToCanvas(rect.center);
        var grow = 1f + 0.035f * wave;
        Ring.rectTransform.LocalPosition = new Vector3(centre, 0);
        Ring.rectTransform.sizeDelta = new Vector2(rect.width * scale + 2 * Margin, rect.height * scale + 2 * Margin) * grow;
        Ring.color = new Color(1f, 1f, 1f, 0.88f + 0.12f * wave);
        if (!Point.gameObject.activeSelf) return;
        Point.rectTransform.LocalPosition = new Vector3(ToCanvas(nav.Cursor).centre, 0);
        Point.transform.LocalScale = new Vector3(grow, grow, 1f);
    }

    /// <summary>Switched on and off as a whole, so that a script can wait for the ring to show.</summary>
    static void Show(Image image, bool shown)
    {
        if (image.gameObject.activeSelf != shown) image.gameObject.SetActive(shown);
    }

    /// <summary>A screen point in this canvas's units, and canvas units per pixel.</summary>
    static (Vector2 centre, float scale) ToCanvas(Vector2 screen)
    {
        var world = ScreenGeometry.ScreenToWorld(screen);
        var scale = Canvas.ReferenceHeight / Math.Max(1, Screen.height);
        return (new Vector2(world.X, world.Y) * Canvas.UnitsPerWorldUnit, scale);
    }
}
