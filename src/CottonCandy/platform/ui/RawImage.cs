namespace CottonCandy.Platform.UI;

/// <summary>Shows a run-time texture over its rectangle, optionally masked by a second texture's alpha.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>Material texture slots set by name ("_Mask" hides where the mask is transparent).</summary>
    public readonly Dictionary<string, Texture> MaterialTextures = [];

    public void SetTexture(string property, Texture value) => MaterialTextures[property] = value;
}
