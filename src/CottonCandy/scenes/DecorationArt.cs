using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>The pictures of the seven decoration groups, each folder in file-name order (the files are numbered).</summary>
public static class DecorationArt
{
    public static readonly string[] Folders = ["pearls", "fruits", "hearts", "bags", "bows", "toys", "backgrounds"];

    /// <summary>The sprites of group <paramref name="group"/>, 1 to 7.</summary>
    public static Sprite[] Group(int group)
    {
        var folder = "decorations/" + Folders[group - 1];
        var files = Directory.GetFiles(Path.Combine(Sprite.AssetRoot, folder), "*.svg");
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(f => Sprite.Get(folder + "/" + Path.GetFileNameWithoutExtension(f))).ToArray();
    }

    public static string GroupIcon(int group) => "decorating/group-" + group + "-" + Folders[group - 1];
}
