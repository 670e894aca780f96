namespace CottonCandy.Bench;

/// <summary>Where the repository and its bench folder are, found from the program's own folder.</summary>
public static class Folders
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "CottonCandy.sln"))) return d.FullName;
            return Directory.GetCurrentDirectory();
        }
    }

    public static string Bench => Path.Combine(Root, "bench");
}
