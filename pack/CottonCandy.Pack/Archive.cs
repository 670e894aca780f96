using System.IO.Compression;

namespace CottonCandy.Pack;

/// <summary>Zips a folder for Windows and macOS; on Linux .NET records each file's mode, so the macOS executable stays executable.</summary>
public static class Archive
{
    public static void Zip(string folder, string file)
    {
        File.Delete(file);
        ZipFile.CreateFromDirectory(folder, file, CompressionLevel.SmallestSize, includeBaseDirectory: true);
    }
}
