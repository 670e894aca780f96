namespace CottonCandy.Platform.UI;

/// <summary>Shows a run-time texture over its rectangle, optionally masked by a second texture's alpha.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The material slot whose texture's alpha becomes the picture's opacity, stretched over the whole picture.</summary>
    public const string MaskProperty = "_AlphaTex";

    /// <summary>Material texture slots set by name (see <see cref="MaskProperty"/>).</summary>
    public readonly Dictionary<string, Texture> MaterialTextures = [];

    public void SetTexture(string property, Texture value) => MaterialTextures[property] = value;
}
