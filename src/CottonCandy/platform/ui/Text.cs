using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

public enum TextAnchor { MiddleCenter, MiddleLeft, MiddleRight, UpperCenter, LowerCenter }

/// <summary>A label: text drawn in its rectangle with the system's rounded bold font.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 60f;

    /// <summary>Best fit: a text too long for its box at <see cref="fontSize"/> is set smaller, down to <see cref="resizeTextMinSize"/>.</summary>
    public bool resizeTextForBestFit;
    public float resizeTextMinSize = 10f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Even lines: a text that wraps is set as narrow as its count of lines allows, so no word stands alone on the last.</summary>
    public bool balanceLines;

    /// <summary>A darker rim around the letters keeps them readable on any art.</summary>
    public Color outline = new(0.45f, 0.2f, 0.35f, 1f);
    public float outlineWidth = 4f;

    public Text() => raycastTarget = false;
}
