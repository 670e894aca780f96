using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// Our SVG art parsed once into pictures, for everything that draws it on the CPU: the
/// rasterizer behind the window's textures and the capture camera. Safe from several threads:
/// each file is parsed once, and a thread asking for a file being parsed waits for it.
/// </summary>
public static class SvgPictures
{
    static readonly ConcurrentDictionary<string, Lazy<SKPicture>> pictures = new(StringComparer.Ordinal);

    /// <summary>The picture of an SVG file; throws when the file is missing or not a readable picture.</summary>
    public static SKPicture Get(string path) => pictures.GetOrAdd(path, p => new Lazy<SKPicture>(() => Load(p))).Value;

    static SKPicture Load(string path) => PictureCache.Get(path, Parse);

    static SKPicture Parse(byte[] file)
    {
        var svg = new SKSvg();
        using (var stream = new MemoryStream(file, writable: false)) svg.Load(stream);
        var picture = svg.Picture ?? throw new InvalidDataException("not a readable SVG picture");
        if (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0) throw new InvalidDataException("the picture has no size");
        return picture;
    }

    /// <summary>Pictures held now and Skia's estimate of their bytes, for a benchmark's memory line.</summary>
    public static (int count, long bytes) Held()
    {
        var (count, bytes) = (0, 0L);
        foreach (var lazy in pictures.Values)
            if (lazy.IsValueCreated)
                try { (count, bytes) = (count + 1, bytes + lazy.Value.ApproximateBytesUsed); }
                catch (Exception) { } // A file that failed to read holds nothing.
        return (count, bytes);
    }

    /// <summary>Forgets a picture that could not be read, so that a fixed file is read again.</summary>
    public static void Forget(string path) => pictures.TryRemove(path, out _);

    // Every kind of element and attribute our art uses; text apart, as it has code (and fonts) of its own.
    const string Shapes = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64" version="1.1">
        <defs>
        <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFB3D6" stop-opacity="0.5"/><stop offset="1" stop-color="#FF4F9D"/></linearGradient>
        <radialGradient id="r" cx="0.5" cy="0.5" r="0.5" fx="0.4" fy="0.4"><stop offset="0" stop-color="#FFF"/><stop offset="1" stop-color="#3F9BF0"/></radialGradient>
        <clipPath id="c"><rect x="0" y="0" width="40" height="40" rx="4"/></clipPath>
        </defs>
        <g transform="rotate(-3 32 32)" opacity="0.9" clip-path="url(#c)">
        <path d="M4 4 C10 0 20 0 30 8 Q40 16 30 30 Z" fill="url(#l)" stroke="#B8246A" stroke-width="2" stroke-linecap="round" stroke-linejoin="round" fill-rule="evenodd"/>
        <circle cx="20" cy="20" r="8" fill="url(#r)" fill-opacity="0.8" stroke="#000" stroke-opacity="0.3" stroke-dasharray="2 1" stroke-dashoffset="1"/>
        <ellipse cx="30" cy="30" rx="6" ry="3" fill="#FFF8EE"/>
        <polygon points="1,1 9,1 5,9" fill="#1F5FA8"/><polyline points="1,12 5,16 9,12" fill="none" stroke="#1F5FA8"/>
        <line x1="0" y1="60" x2="60" y2="60" stroke="#123456"/>
        </g>
        </svg>
        """;

    const string Text = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64" version="1.1">
        <text x="32" y="60" font-family="DejaVu Sans" font-weight="bold" font-size="32.0" text-anchor="middle" fill="#B8246A" stroke="#FFF" stroke-width="3">Aa</text>
        </svg>
        """;

    /// <summary>
    /// Reads and draws small pictures of every kind once, and finds the art's font, off the main
    /// thread, so that the SVG reader's code is compiled and the fonts are known while the window
    /// is still being made. Two threads, the fonts apart: more would slow the main thread's own start.
    /// Only worth it when the art will be parsed: pictures read back from the cache need neither.
    /// </summary>
    public static void WarmUp()
    {
        Start(() => font = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold));
        Start(() =>
        {
            Draw(Shapes);
            Draw(Text);
        });

        static void Start(Action work) => new Thread(() =>
        {
            try { work(); }
            // Only a head start: any real failure shows when the art itself is read.
            catch (Exception) { }
        }) { IsBackground = true, Name = "SVG warm-up" }.Start();
    }

    // Kept, not disposed: the art's pictures may be sharing this very typeface object by then.
    static SKTypeface? font;

    static void Draw(string svgText)
    {
        using var svg = SKSvg.CreateFromSvg(svgText);
        if (svg.Picture is not { } picture) return;
        using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.DrawPicture(picture);
    }
}
