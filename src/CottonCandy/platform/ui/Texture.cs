namespace CottonCandy.Platform.UI;

/// <summary>
/// A picture made at run time (a capture, a mask): RGBA pixels, rows from the bottom up,
/// as render read-backs deliver them. The renderer uploads it again when <see cref="Version"/> moves on.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;
}
