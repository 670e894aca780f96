/*
 * Reads the rectangles that QuadsGame draws from a text file, one per line in file order, and
 * rejects the whole file with a UsageException at the first bad line. Blank lines and lines
 * starting with # are skipped.
 */
using System.Globalization;

namespace CottonCandy.Bare;

internal readonly record struct Quad(float X, float Y, float Width, float Height);

internal static class QuadFile
{
    // Lines are "x y width height [more fields]"; anything after the fourth field is ignored.
    public static List<Quad> Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new UsageException($"no-such-file:{path}");
        }
        var quads = new List<Quad>();
        int lineNo = 0;
        foreach (string raw in File.ReadLines(path))
        {
            // Skipped lines count too, so the number reported is the line's place in the file.
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            // A null separator splits at any white space, tabs included.
            string[] f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 4
                || !TryFloat(f[0], out float x) || !TryFloat(f[1], out float y)
                || !TryFloat(f[2], out float w) || !TryFloat(f[3], out float h))
            {
                throw new UsageException($"bad-quad-line:{lineNo}");
            }
            quads.Add(new Quad(x, y, w, h));
        }
        return quads;
    }

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
