using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace CottonCandy.Platform;

/// <summary>
/// Our SVG art parsed once into pictures, for everything that draws it on the CPU: the
/// rasterizer behind the window's textures and the capture camera. Safe from several threads.
/// </summary>
public static class SvgPictures
{
    static readonly ConcurrentDictionary<string, Lazy<SKPicture>> pictures = new(StringComparer.Ordinal);

    /// <summary>The picture of an SVG file; throws when the file is missing or not a readable picture.</summary>
    public static SKPicture Get(string path) => pictures.GetOrAdd(path, p => new Lazy<SKPicture>(() => Load(p))).Value;

    static SKPicture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no such file");
        var svg = SKSvg.CreateFromFile(path);
        var picture = svg.Picture ?? throw new InvalidDataException("not a readable SVG picture");
        if (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0) throw new InvalidDataException("the picture has no size");
        return picture;
    }

    /// <summary>Forgets a picture that could not be read, so that a fixed file is read again.</summary>
    public static void Forget(string path) => pictures.TryRemove(path, out _);
}
