namespace CottonCandy.Platform.Desktop;

/// <summary>
/// The textured quads one frame drew, in viewport pixels from the top left, kept in a reused
/// array: what a benchmark replays in a bare program, and how many times the screen was covered.
/// </summary>
public sealed class QuadLog
{
    float[] quads = new float[4 * 256];
    double area;
    int width = 1, height = 1;

    public int Count { get; private set; }

    /// <summary>The quads' summed area over the viewport's.</summary>
    public double Overdraw => area / ((double)width * height);

    public void Begin(int viewportWidth, int viewportHeight)
    {
        Count = 0;
        area = 0;
        (width, height) = (Math.Max(1, viewportWidth), Math.Max(1, viewportHeight));
        Add(0, 0, width, height, width * (double)height);
    }

    /// <summary>A quad, and how much of the viewport it covers.</summary>
    public void Add(float x, float y, float w, float h, double visibleArea)
    {
        if ((Count + 1) * 4 > quads.Length) Array.Resize(ref quads, quads.Length * 2);
        var i = Count++ * 4;
        (quads[i], quads[i + 1], quads[i + 2], quads[i + 3]) = (x, y, w, h);
        area += visibleArea;
    }

    /// <summary>One "x y width height" line per quad.</summary>
    public void Write(string path)
    {
        using var file = new StreamWriter(path);
        file.WriteLine("# x y width height, viewport " + width + "x" + height);
        for (var i = 0; i < Count; i++)
            file.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{quads[i * 4]:0.##} {quads[i * 4 + 1]:0.##} {quads[i * 4 + 2]:0.##} {quads[i * 4 + 3]:0.##}"));
    }
}
