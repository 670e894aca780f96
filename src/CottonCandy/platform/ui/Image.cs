namespace CottonCandy.Platform.UI;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Shows a sprite stretched over its rectangle, tinted by its colour; a filled image shows a part of it.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 to 1: how much of a filled image shows, from the left (horizontal), bottom (vertical) or top, clockwise (radial).</summary>
    public float fillAmount = 1f;

    public bool preserveAspect;

    /// <summary>A backdrop: where the window is wider than the canvas, its scenery goes on into the margins beside it.</summary>
    public bool continuesIntoMargins;

    /// <summary>Sizes the rectangle to the sprite's own proportions at the given height.</summary>
    public void SetNativeSize(float scale = 1f)
    {
        if (sprite != null) rectTransform.SetSize(sprite.Size * scale);
    }
}
