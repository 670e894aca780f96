using System.Collections.Concurrent;
using System.Globalization;
using System.Xml;

namespace CottonCandy.Platform.UI;

/// <summary>
/// A picture from our SVG art, named by its path under assets/ without the extension
/// ("ui/button-play"). The renderer rasterizes it at the size it is shown.
/// </summary>
public sealed class Sprite
{
    static readonly ConcurrentDictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    Sprite(string name, Vector2 size)
    {
        this.name = name;
        Size = size;
    }

    public string name { get; }

    /// <summary>The picture's own width and height (its viewBox).</summary>
    public Vector2 Size { get; }

    public static string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The picture's file under <see cref="AssetRoot"/>; asked for every frame it is drawn, so it is kept until the root changes.</summary>
    public string FilePath
    {
        get
        {
            var root = AssetRoot;
            var kept = filePath;
            if (kept is null || !ReferenceEquals(kept.Root, root)) filePath = kept = new RootedPath(root, Path.Combine(root, name + ".svg"));
            return kept.Full;
        }
    }

    // One object, so a reader on another thread never sees a root with another root's path.
    sealed record RootedPath(string Root, string Full);

    RootedPath? filePath;

    /// <summary>The sprite of an asset; throws when the file is missing, since that is a scene fault.</summary>
    public static Sprite Get(string name) => cache.GetOrAdd(name, n => new Sprite(n, ReadSize(Path.Combine(AssetRoot, n + ".svg"))));

    /// <summary>
    /// Reads the size of every picture of the art ahead (the window does so on a background thread
    /// while the splash shows), so that a scene's first build does not open its files one by one.
    /// </summary>
    public static int ReadAhead()
    {
        var read = 0;
        foreach (var file in Directory.EnumerateFiles(AssetRoot, "*.svg", SearchOption.AllDirectories))
        {
            var name = Path.ChangeExtension(Path.GetRelativePath(AssetRoot, file), null).Replace(Path.DirectorySeparatorChar, '/');
            // A picture that cannot be read says so when a scene asks for it, as before.
            try
            {
                Get(name);
                read++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or FormatException) { }
        }
        return read;
    }

    static Vector2 ReadSize(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("Missing art: " + path, path);
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg") continue;
            var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 }) return new Vector2(Number(box[2]), Number(box[3]));
            return new Vector2(Number(reader.GetAttribute("width") ?? "256"), Number(reader.GetAttribute("height") ?? "256"));
        }
        return new Vector2(256, 256);
    }

    static float Number(string s) => float.Parse(s.Replace("px", ""), CultureInfo.InvariantCulture);

    public override string ToString() => name;
}
