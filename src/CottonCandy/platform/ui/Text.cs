namespace CottonCandy.Platform.UI;

public enum TextAnchor { MiddleCenter, MiddleLeft, MiddleRight, UpperCenter, LowerCenter }

/// <summary>A label: text drawn in its rectangle with the system's rounded bold font.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 60f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>A darker rim around the letters keeps them readable on any art.</summary>
    public Color outline = new(0.45f, 0.2f, 0.35f, 1f);
    public float outlineWidth = 4f;

    public Text() => raycastTarget = false;
}
