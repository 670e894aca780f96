using CottonCandy.Data;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>The pictures of the seven decoration groups, each from its catalogue folder in file-name order (the files are numbered).</summary>
public static class DecorationArt
{
    /// <summary>
    /// The sprites of group <paramref name="group"/>, 1 to 7: as many as its catalogue row counts,
    /// so that a picture with no row is never offered without its lock.
    /// </summary>
    public static Sprite[] Group(int group)
    {
        var row = ItemCatalog.Of(group);
        var files = Directory.GetFiles(Path.Combine(Sprite.AssetRoot, row.Folder), "*.svg");
        Array.Sort(files, StringComparer.Ordinal);
        return files.Take(row.Count).Select(f => Sprite.Get(row.Folder + "/" + Path.GetFileNameWithoutExtension(f))).ToArray();
    }

    public static string GroupIcon(int group) => "decorating/group-" + group + "-" + Path.GetFileName(ItemCatalog.Of(group).Folder);
}
