using System.Globalization;
using SkiaSharp;

namespace CottonCandy.Tests.Window;

/// <summary>A picture as RGBA bytes, top row first.</summary>
public sealed record TourPicture(int Width, int Height, byte[] Rgba)
{
    public static TourPicture Of(PngImage png) => new(png.Width, png.Height, png.Rgba);

    public TourPicture Copy() => this with { Rgba = (byte[])Rgba.Clone() };
}

/// <summary>How a tour stop's screenshot differs from its reference picture.</summary>
public sealed record TourDifference(string Stop, double Changed, double WorstBlock, bool[]? Mask, string? Fault)
{
    public bool Passes => Fault is null;

    public string Describe() => Fault ?? string.Format(CultureInfo.InvariantCulture, "{0:0.00} % changed, worst block {1:0} %", Changed * 100, WorstBlock * 100);
}

/// <summary>
/// The tolerance of the tour: animation moves a little between runs, a fault changes a lot or
/// changes one place a lot. A pixel counts as changed when its colour lies more than
/// <see cref="PixelDistance"/> from the reference's (RGB, out of 441); a stop fails when more than
/// <see cref="LargestChangedShare"/> of its pixels changed, or more than <see cref="LargestBlockShare"/>
/// of one <see cref="Block"/>-pixel square (a blurred title, a missing picture, a second pop-up).
/// </summary>
public static class TourComparison
{
    public const double PixelDistance = 40;
    public const double LargestChangedShare = 0.015;
    public const int Block = 32;
    public const double LargestBlockShare = 0.30;

    /// <summary>
    /// Stops whose own content varies from run to run, with the tolerance that still fails a missing
    /// or stacked card there: the end menu stands over a candy bitten by clicks through the X server,
    /// whose number before the menu comes varies with the machine's speed.
    /// </summary>
    static readonly Dictionary<string, (double Changed, double Block)> Looser = new()
    {
        ["end"] = (0.05, 0.75),
    };

    public static TourDifference Compare(string stop, TourPicture reference, TourPicture shot)
    {
        var (largestChanged, largestBlock) = Looser.TryGetValue(stop, out var looser) ? looser : (LargestChangedShare, LargestBlockShare);
        if ((reference.Width, reference.Height) != (shot.Width, shot.Height))
            return new(stop, 1, 1, null, $"{shot.Width}x{shot.Height} against the reference's {reference.Width}x{reference.Height}");
        var (w, h) = (shot.Width, shot.Height);
        var mask = new bool[w * h];
        var changed = 0;
        var limit = PixelDistance * PixelDistance;
        for (var i = 0; i < mask.Length; i++)
        {
            int dr = shot.Rgba[i * 4] - reference.Rgba[i * 4], dg = shot.Rgba[i * 4 + 1] - reference.Rgba[i * 4 + 1], db = shot.Rgba[i * 4 + 2] - reference.Rgba[i * 4 + 2];
            if (dr * dr + dg * dg + db * db <= limit) continue;
            mask[i] = true;
            changed++;
        }
        var worst = 0.0;
        for (var by = 0; by < h; by += Block)
            for (var bx = 0; bx < w; bx += Block)
            {
                int count = 0, area = Math.Min(Block, w - bx) * Math.Min(Block, h - by);
                for (var y = by; y < Math.Min(h, by + Block); y++)
                    for (var x = bx; x < Math.Min(w, bx + Block); x++)
                        if (mask[y * w + x]) count++;
                worst = Math.Max(worst, count / (double)area);
            }
        var share = changed / (double)mask.Length;
        string? fault = share > largestChanged || worst > largestBlock
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.00} % of the picture changed (at most {1:0.0} %), worst block {2:0} % (at most {3:0} %)", share * 100, largestChanged * 100, worst * 100, largestBlock * 100)
            : null;
        return new(stop, share, worst, mask, fault);
    }

    /// <summary>One sheet of every stop, its changed pixels in red and a failing stop framed red, written as a PNG.</summary>
    public static void WriteContactSheet(string path, IReadOnlyList<(TourDifference Difference, TourPicture? Shot)> stops)
    {
        const int cellWidth = 180, cellHeight = 340, columns = 8, label = 28;
        var rows = (stops.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(columns * cellWidth, Math.Max(1, rows) * (cellHeight + label)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2B, 0x24, 0x3A));
        using var font = new SKFont(SKTypeface.Default, 13);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var frame = new SKPaint { Color = SKColors.Red, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        for (var n = 0; n < stops.Count; n++)
        {
            var (difference, shot) = stops[n];
            float left = n % columns * cellWidth, top = n / columns * (cellHeight + label);
            if (shot != null)
            {
                using var image = Marked(shot, difference.Mask);
                var scale = Math.Min((cellWidth - 8f) / shot.Width, (cellHeight - 8f) / shot.Height);
                var target = SKRect.Create(left + (cellWidth - shot.Width * scale) / 2, top + 4, shot.Width * scale, shot.Height * scale);
                canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                if (!difference.Passes) canvas.DrawRect(target, frame);
            }
            canvas.DrawText(difference.Stop, left + 4, top + cellHeight + 4, SKTextAlign.Left, font, text);
            canvas.DrawText(difference.Passes ? string.Format(CultureInfo.InvariantCulture, "{0:0.00} % · block {1:0} %", difference.Changed * 100, difference.WorstBlock * 100) : "FAILS", left + 4, top + cellHeight + 20, SKTextAlign.Left, font, text);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    static SKImage Marked(TourPicture shot, bool[]? mask)
    {
        var pixels = (byte[])shot.Rgba.Clone();
        if (mask != null)
            for (var i = 0; i < mask.Length; i++)
                if (mask[i]) (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = ((byte)255, (byte)0, (byte)0, (byte)255);
        var info = new SKImageInfo(shot.Width, shot.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, pixels, shot.Width * 4);
    }
}
